namespace Kettlemoor.Engine.Tests;

public class VectorTests
{
    [Theory]
    [InlineData(1f, 1f, 0f)]      // short of the target: exactly the delta along the way
    [InlineData(4.9f, 4.9f, 0f)]
    [InlineData(5f, 5f, 0f)]      // the delta is the remaining distance: on the target
    [InlineData(7f, 5f, 0f)]      // more than the remaining distance: on the target, no overshoot
    [InlineData(0f, 0f, 0f)]      // no delta: stays
    [InlineData(-2f, -2f, 0f)]    // a negative delta moves away
    public void MoveTowards_moves_at_most_the_delta_along_the_straight_line(float delta, float along, float across)
    {
        var start = new Vector3(1f, 2f, 3f);
        var target = new Vector3(4f, 6f, 3f); // 5 units away: direction (0.6, 0.8, 0)
        Vector3 moved = Vector3.MoveTowards(start, target, delta);
        Vector3 expected = start + new Vector3(0.6f, 0.8f, 0f) * along + new Vector3(0f, 0f, 1f) * across;
        Assert.True(Vector3.Distance(expected, moved) < 1e-5f, $"{moved} is not {expected}");
        if (delta >= 5f)
        {
            Assert.Equal(target, moved);
        }
    }

    [Fact]
    public void MoveTowards_from_the_target_itself_stays_there_whatever_the_delta()
    {
        var target = new Vector3(-2f, 0.5f, 1f);
        Assert.Equal(target, Vector3.MoveTowards(target, target, 3f));
        Assert.Equal(target, Vector3.MoveTowards(target, target, -3f));
    }

    [Fact]
    public void Steps_of_a_fixed_length_land_exactly_on_the_target_in_the_last_step()
    {
        // A mover at 5 units per second and 60 frames per second covers 3.3 units in 40 steps.
        var position = Vector3.Zero;
        var target = new Vector3(3.3f, -1.2f, 0f);
        float step = 5f / 60f;
        int steps = 0;
        while (position != target && steps < 1000)
        {
            position = Vector3.MoveTowards(position, target, step);
            steps++;
        }

        Assert.Equal(target, position);
        Assert.Equal((int)MathF.Ceiling(Vector3.Distance(Vector3.Zero, target) / step), steps);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.000005f, 0f, 0f, true)]
    [InlineData(0f, 0.000007f, -0.000007f, true)]   // squared distance 0.98e-10
    [InlineData(0.00002f, 0f, 0f, false)]
    [InlineData(0.000006f, 0.000006f, 0.000006f, false)] // squared distance 1.08e-10
    [InlineData(0f, 0f, 1f, false)]
    public void Two_points_are_one_place_when_their_squared_distance_is_below_1e_10(float dx, float dy, float dz, bool same)
    {
        var a = new Vector3(0.25f, -0.5f, 2f);
        var b = new Vector3(a.x + dx, a.y + dy, a.z + dz);
        Assert.Equal(same, Vector3.Approximately(a, b));
        Assert.Equal(same, Vector3.Approximately(b, a));
    }
}
