using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

public partial class FogEffectsScript
{
    /// <summary>Seconds the shuffle's fog plays before the ghosts change places.</summary>
    public const float ShuffleSeconds = 3f;

    /// <summary>The rows that may take a ghost in a shuffle (rows 0 and 1 never do).</summary>
    public const int ShuffleFirstRow = 2;

    /// <summary>
    /// The ghost shuffle: the gate shut and the shuffle's fog playing for 3 s, then every ghost of the board made
    /// opaque again and as many pieces, drawn at random among the opaque bandits of rows 2 and up, made ghosts. The
    /// cells that can take a ghost are listed first, so a crowded board gets as many as it has room for.
    /// </summary>
    public IEnumerator ChangeGhostPlaces()
    {
        changingGhostPlaces = true;
        bool gates = scene?.Shuffles == true;
        if (gates)
        {
            fogEffectStopStart = false;
        }

        paricleObj2?.Play();
        yield return Delay.Seconds(ShuffleSeconds);

        if (gates && LevelBoards.OfScene(sceneName)?.Grid is { } items)
        {
            ShuffleGhosts(items);
        }

        paricleObj2?.Stop();
        changingGhostPlaces = false;
        if (gates)
        {
            OpenGate();
        }
    }

    /// <summary>Clears every ghost of the board and ghosts as many drawn opaque bandits; the count of ghosts moved.</summary>
    public static int ShuffleGhosts(GridItem?[,] items)
    {
        int count = 0;
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = 0; y < items.GetLength(1); y++)
            {
                if (items[x, y] is { } piece && GameObject.Exists(piece.GameObject) && Ghosts.IsGhost(piece) &&
                    piece.Renderer is { } renderer)
                {
                    renderer.Color = renderer.Color.WithAlpha(1f);
                    count++;
                }
            }
        }

        var eligible = new List<GridItem>();
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = ShuffleFirstRow; y < items.GetLength(1); y++)
            {
                if (items[x, y] is { } piece && GameObject.Exists(piece.GameObject) && piece.id is >= 0 and <= 3 &&
                    piece.Renderer is { Color.a: 1f })
                {
                    eligible.Add(piece);
                }
            }
        }

        int placed = Math.Min(count, eligible.Count);
        for (int i = 0; i < placed; i++)
        {
            int drawn = Rng.Range(0, eligible.Count);
            Ghosts.Tint(eligible[drawn]);
            eligible[drawn] = eligible[^1];
            eligible.RemoveAt(eligible.Count - 1);
        }

        return placed;
    }

    /// <summary>The cloud dance of the controller's cloud: when it ends, the periodic dance may come again.</summary>
    public IEnumerator CloadDance(int kolko, GameObject cloud) => Dance(kolko, cloud, DanceEnded);

    // The controller's dances come again and again: their steps and sequences are used again.
    private readonly SequenceRuns<DanceSteps> dances = new();
    private Action? danceEnded;

    private Action DanceEnded => danceEnded ??= () => startCload1dance = false;

    /// <summary>Starts the cloud dance of the controller's cloud (<see cref="CloadDance"/>) on steps used again.</summary>
    private void StartDance(int kolko, GameObject cloud)
    {
        DanceSteps steps = dances.Free();
        steps.Of(kolko, cloud, DanceEnded);
        dances.Run(this, steps);
    }

    /// <summary>
    /// A cloud's dance: <paramref name="kolko"/> swings of 20 steps (the first and the last) or 40, each step turning
    /// the cloud by 0.8 degree about its z axis and growing it by 0.002 in x and y (even swings; odd swings the other
    /// way), 0.01 s per step and 0.1 s after each swing, so a dance of two swings or more ends as it began. Only the
    /// cloud's turn and size change, never its place. <paramref name="ended"/> runs when the dance ends.
    /// </summary>
    public static IEnumerator Dance(int kolko, GameObject cloud, Action? ended = null)
    {
        var steps = new DanceSteps();
        steps.Of(kolko, cloud, ended);
        return steps;
    }

    /// <summary>The dance written out as steps, so that they can run again.</summary>
    private sealed class DanceSteps : IEnumerator
    {
        private int kolko;
        private GameObject cloud = null!;
        private Action? ended;
        private int swing;
        private int step;
        private int steps;
        private float sign;
        private bool swinging;
        private bool done;

        public object? Current { get; private set; }

        public void Of(int swings, GameObject danced, Action? whenEnded) =>
            (kolko, cloud, ended, swing, step, swinging, done, Current) = (swings, danced, whenEnded, -1, 0, false, false, null);

        public bool MoveNext()
        {
            if (done)
            {
                return false;
            }

            if (swinging)
            {
                step++;
            }
            else
            {
                // The next swing, after the last one's closing wait.
                swing++;
                if (swing >= kolko || !GameObject.Exists(cloud))
                {
                    return End();
                }

                steps = swing == 0 || swing == kolko - 1 ? 20 : 40;
                sign = swing % 2 == 0 ? 1f : -1f;
                step = 0;
                swinging = true;
            }

            if (step < steps && GameObject.Exists(cloud))
            {
                cloud.Transform.Rotation = cloud.Transform.Rotation * Quaternion.Euler(0f, 0f, 0.8f * sign);
                cloud.Transform.LocalScale += new Vector3(0.002f, 0.002f, 0f) * sign;
                Current = Delay.Seconds(0.01f);
                return true;
            }

            swinging = false;
            Current = Delay.Seconds(0.1f);
            return true;
        }

        private bool End()
        {
            done = true;
            Current = null;
            ended?.Invoke();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
