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

        if (gates && LevelBoards.OfScene(sceneName)?._items is { } items)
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
                    piece.GetComponent<SpriteRenderer>() is { } renderer)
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
                    piece.GetComponent<SpriteRenderer>() is { Color.a: 1f })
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
    public IEnumerator CloadDance(int kolko, GameObject cloud) => Dance(kolko, cloud, () => startCload1dance = false);

    /// <summary>
    /// A cloud's dance: <paramref name="kolko"/> swings of 20 steps (the first and the last) or 40, each step turning
    /// the cloud by 0.8 degree about its z axis and growing it by 0.002 in x and y (even swings; odd swings the other
    /// way), 0.01 s per step and 0.1 s after each swing, so a dance of two swings or more ends as it began. Only the
    /// cloud's turn and size change, never its place. <paramref name="ended"/> runs when the dance ends.
    /// </summary>
    public static IEnumerator Dance(int kolko, GameObject cloud, Action? ended = null)
    {
        for (int i = 0; i < kolko && GameObject.Exists(cloud); i++)
        {
            int steps = i == 0 || i == kolko - 1 ? 20 : 40;
            float sign = i % 2 == 0 ? 1f : -1f;
            for (int s = 0; s < steps && GameObject.Exists(cloud); s++)
            {
                cloud.Transform.Rotation = cloud.Transform.Rotation * Quaternion.Euler(0f, 0f, 0.8f * sign);
                cloud.Transform.LocalScale += new Vector3(0.002f, 0.002f, 0f) * sign;
                yield return Delay.Seconds(0.01f);
            }

            yield return Delay.Seconds(0.1f);
        }

        ended?.Invoke();
    }
}
