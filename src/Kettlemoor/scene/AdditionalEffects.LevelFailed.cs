using Kettlemoor.Engine;

namespace Kettlemoor;

public partial class AdditionalEffects
{
    /// <summary>The failed-animation parameter of each bandit colour, by bandit kind.</summary>
    public static readonly IReadOnlyList<string> FailedParameters = ["tryAnimSprite11", "tryAnimSprite2", "tryAnimSprite3", "tryAnimSprite4"];

    /// <summary>
    /// Plays the failed animation of every plain bandit left on a board, whatever its size: each live cell (row 0
    /// is the hidden dead row) with a bandit gets its animation controller switched on, and unless the bandit is
    /// marked (bombs, bosses, crew, storm cells) or stands in one of the two hidden corner cells of row 1, the
    /// parameter of its colour.
    /// </summary>
    public static void LvlFailedEffect(GridItem?[,]? items)
    {
        if (items is null)
        {
            return;
        }

        int columns = items.GetLength(0), rows = items.GetLength(1);
        for (int x = 0; x < columns; x++)
        {
            for (int y = 1; y < rows; y++)
            {
                GridItem? piece = items[x, y];
                if (piece is null || !GameObject.Exists(piece.GameObject) || !PieceKind.IsBandit(piece.id))
                {
                    continue;
                }

                Animator? animator = piece.GetComponent<Animator>();
                if (animator is null)
                {
                    continue;
                }

                animator.Enabled = true;
                bool corner = y == 1 && (x == 0 || x == columns - 1);
                if (!corner && piece.id2 == 0 && piece.id3 == 0)
                {
                    animator.SetBool(FailedParameters[piece.id], true);
                }
            }
        }
    }
}
