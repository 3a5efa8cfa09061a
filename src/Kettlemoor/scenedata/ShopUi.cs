/*
 * Builds the pieces of the shop-style screens, each starting in Element, which makes a named
 * object with a sized UiRect. The other builders add their component to that object and return the
 * component, so callers reach the object itself through its GameObject.
 */
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Small builders for the user-interface objects of the shop, inventory and achievements scenes.</summary>
internal static class ShopUi
{
    /// <summary>
    /// Coordinates stay in screen pixels even with a parent: the shop gives buyText the same 700,
    /// 2400 as the button it hangs under.
    /// </summary>
    public static GameObject Element(string name, float x, float y, float width = 100, float height = 40, Transform? parent = null)
    {
        var obj = new GameObject(name);
        obj.AddComponent<UiRect>().Size = new Vector2(width, height);
        if (parent is not null) obj.Transform.SetParent(parent);
        obj.Transform.Position = new Vector3(x, y, 0);
        return obj;
    }

    public static Text Label(string name, float x, float y, string value = "", Transform? parent = null)
    {
        var text = Element(name, x, y, 400, 60, parent).AddComponent<Text>();
        text.Value = value;
        return text;
    }

    public static Image Picture(string name, float x, float y, Sprite? sprite = null, float size = 100, Transform? parent = null)
    {
        var image = Element(name, x, y, size, size, parent).AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Makes no caption; a caller adds one as a Label under the button's Transform. A null onClick
    /// leaves the button without a listener.
    /// </summary>
    public static Button Button(string name, float x, float y, Action? onClick = null, Transform? parent = null)
    {
        var obj = Element(name, x, y, 200, 80, parent);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        if (onClick is not null) button.AddListener(onClick);
        return button;
    }

    public static Particles Effect(string name, float x, float y, Transform? parent = null) =>
        Element(name, x, y, 10, 10, parent).AddComponent<Particles>();
}
