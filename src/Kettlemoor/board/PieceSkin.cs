using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Repaints a piece in place: a marked piece's skin changes, its kind, cell, marks and tint stay.</summary>
public static class PieceSkin
{
    /// <summary>Gives the piece the sprite loaded from <paramref name="skin"/> (nothing when either is missing).</summary>
    public static void Reskin(GridItem piece, string skin)
    {
        if (piece.Renderer is { } renderer && Resources.LoadSprite(skin) is { } sprite)
        {
            renderer.Sprite = sprite;
        }
    }
}
