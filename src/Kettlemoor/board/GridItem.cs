using System.Runtime.CompilerServices;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Handler of a press on a board piece.</summary>
public delegate void OnMouseOverItem(GridItem item);

/// <summary>The script on every board piece: its cell, its kind and its two marks.</summary>
public class GridItem : Script
{
    /// <summary>Column of the piece's cell.</summary>
    public int x;

    /// <summary>Row of the piece's cell.</summary>
    public int y;

    /// <summary>Piece kind: one of <see cref="PieceKind"/>'s (the bandit colours, a dead cell, the bonus pieces, ...).</summary>
    public int id;

    /// <summary>Role mark; 0 for a plain piece.</summary>
    public int id2;

    /// <summary>Storm mark; 1 while the piece lies in the storm cells.</summary>
    public int id3;

    private SpriteRenderer? renderer;

    /// <summary>
    /// The piece's picture (null for a piece drawn by none), found once: the board asks for it of many pieces every
    /// frame (a boss is told by its alpha).
    /// </summary>
    public SpriteRenderer? Renderer => renderer ??= GetComponent<SpriteRenderer>();

    private Body2D? body;

    /// <summary>The piece's body (null for a piece without one), found once: every turn switches every piece's on and off.</summary>
    public Body2D? Body => body ??= GetComponent<Body2D>();

    /// <summary>
    /// The live (not destroyed) piece at a cell of a board array; null off the array or where none stands. Not on the
    /// generic board, so that a scan of every cell every frame reads the array once and pays no look-up per cell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static GridItem? LiveAt(GridItem[,] items, int x, int y) =>
        x >= 0 && y >= 0 && x < items.GetLength(0) && y < items.GetLength(1) &&
        items[x, y] is { } piece && GameObject.Exists(piece.GameObject) ? piece : null;

    /// <summary>Raised with the pressed piece. Field-like events swap the whole handler list atomically.</summary>
    public static event OnMouseOverItem? OnMouseOverItemEventHandler;

    /// <summary>Moves the piece to a new cell number and renames its object to match.</summary>
    public void OnItemPositionChanged(int newX, int newY)
    {
        x = newX;
        y = newY;
        GameObject.Name = $"Sprite [{x}][{y}]";
    }

    public override void OnPress() => OnMouseOverItemEventHandler?.Invoke(this);
}
