using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The world selection: a scrolling column of six world frames. A frame opens once the last level of the world
/// before is completed and then shows its names, its best-star total and its count of first-time medals; the
/// column starts scrolled to the newest open world.
/// </summary>
public class DragImage : Script
{
    public Button map2 = null!, map3 = null!, map4 = null!, map5 = null!, map6 = null!;
    public Sprite? m0, m2, m3, m4, m5, m6;

    // Labels shown only while their world is open.
    public GameObject nameM2 = null!, nameM22 = null!, mText2 = null!;
    public GameObject nameM3 = null!, mText3 = null!;
    public GameObject nameM4 = null!, nameM44 = null!, mText4 = null!;
    public GameObject nameM5 = null!, mText5 = null!;
    public GameObject nameM6 = null!, mText6 = null!;
    public Text star1 = null!, star2 = null!, star3 = null!, star4 = null!, star5 = null!, star6 = null!;
    public Text medal1 = null!, medal2 = null!, medal3 = null!, medal4 = null!, medal5 = null!, medal6 = null!;

    public Transform frameContainer = null!;
    public Transform firstImage = null!;
    public Transform middleImage = null!;
    public Transform lastImage = null!;

    /// <summary>After the start: the number of the newest open world.</summary>
    public int koqArena = 1;

    public override void Awake() => Application.TargetFrameRate = 60;

    public override void Start()
    {
        GameGrid.Load();
        m0 = Resources.LoadSprite("Prefabs/frameNo");
        m2 = Resources.LoadSprite("Prefabs/gotovFrame2");
        m3 = Resources.LoadSprite("Prefabs/gotovFrame3");
        m4 = Resources.LoadSprite("Prefabs/gotovFrame4");
        m5 = Resources.LoadSprite("Prefabs/gotovFrame5");
        m6 = Resources.LoadSprite("Prefabs/gotovFrame6");

        // The frame of each map carries the number of its map scene: levels 31-40 are "MapScene6", 41-50 "MapScene5".
        var frames = new (Button frame, Sprite? open, GameObject[] labels)[]
        {
            (map2, m2, [nameM2, nameM22, star2.GameObject, medal2.GameObject, mText2]),
            (map3, m3, [nameM3, star3.GameObject, medal3.GameObject, mText3]),
            (map4, m4, [nameM4, nameM44, star4.GameObject, medal4.GameObject, mText4]),
            (map5, m6, [nameM5, star5.GameObject, medal5.GameObject, mText5]),
            (map6, m5, [nameM6, star6.GameObject, medal6.GameObject, mText6]),
        };
        for (int i = 0; i < frames.Length; i++)
        {
            var (frame, open, labels) = frames[i];
            var world = LevelCatalogue.Worlds[i + 1];
            bool isOpen = GameGrid.wlvlcomp >= world.FirstLevel - 1;
            if (frame.GetComponent<Image>() is { } picture)
            {
                picture.Sprite = isOpen ? open : m0;
            }
            if (isOpen)
            {
                koqArena++;
            }
            else
            {
                frame.Interactable = false;
            }
            foreach (var label in labels)
            {
                label.SetActive(isOpen);
            }
        }

        if (ScrollHeight(koqArena, firstImage.Position.y, middleImage.Position.y, lastImage.Position.y) is { } y)
        {
            var p = frameContainer.Position;
            frameContainer.Position = new Vector3(p.x, y, p.z);
        }

        var stars = new[] { star1, star2, star3, star4, star5, star6 };
        var medals = new[] { medal1, medal2, medal3, medal4, medal5, medal6 };
        foreach (var world in LevelCatalogue.Worlds)
        {
            var (starTotal, medalCount) = Totals(world);
            int levels = world.LastLevel - world.FirstLevel + 1;
            stars[world.Number - 1].Value = Num(starTotal) + "/" + Num(3 * levels);
            medals[world.Number - 1].Value = Num(medalCount) + "/" + Num(levels);
        }
    }

    /// <summary>The column's height for the newest open world, from the three reference heights; null leaves it.</summary>
    public static float? ScrollHeight(int newestOpenWorld, float first, float middle, float last) => newestOpenWorld switch
    {
        2 => ((last + middle) / 2 + last) / 2,
        3 => (last + middle) / 2,
        4 => middle,
        5 => (first + middle) / 2,
        6 => first,
        _ => null,
    };

    /// <summary>Best stars and first-time medals over the world's levels.</summary>
    public static (int stars, int medals) Totals(WorldEntry world)
    {
        int stars = 0, medals = 0;
        for (int level = world.FirstLevel; level <= world.LastLevel; level++)
        {
            stars += GameGrid.howmanystars[level - 1];
            if (GameGrid.isFirstTime[level - 1]) medals++;
        }
        return (stars, medals);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
