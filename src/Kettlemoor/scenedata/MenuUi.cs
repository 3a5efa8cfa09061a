using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Small builders for the screen-space objects of the menu-side scenes (positions in pixels).</summary>
public static class MenuUi
{
    /// <summary>
    /// A panel that comes over a scene (a bonus panel, a confirmation, a shop) is a dark plate: its own buttons read
    /// over it, and the buttons under it are not pressed through it.
    /// </summary>
    public static void Plate(GameObject panel, bool opaque = false)
    {
        panel.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, opaque ? 1f : 0.92f);
        panel.GetComponent<UiRect>()!.BlocksPresses = true;
    }

    public static GameObject Node(GameObject? parent, string name, float x, float y, float width = 100, float height = 40)
    {
        var obj = new GameObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform);
        obj.Transform.Position = new Vector3(x, y, 0);
        obj.AddComponent<UiRect>().Size = new Vector2(width, height);
        return obj;
    }

    public static Text Label(GameObject? parent, string name, float x, float y, string value = "", int fontSize = 32)
    {
        var text = Node(parent, name, x, y, 400, fontSize * 1.5f).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        return text;
    }

    public static Image Picture(GameObject? parent, string name, float x, float y, string? sprite, float width = 100, float height = 100)
    {
        var image = Node(parent, name, x, y, width, height).AddComponent<Image>();
        if (sprite is not null) image.Sprite = Resources.LoadSprite(sprite);
        return image;
    }

    public static Button Btn(GameObject? parent, string name, float x, float y, string label, Action? onClick, float width = 300, float height = 100)
    {
        var obj = Node(parent, name, x, y, width, height);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        if (onClick is not null) button.AddListener(onClick);
        if (label.Length > 0) Label(obj, name + "Text", x, y, label);
        return button;
    }
}
