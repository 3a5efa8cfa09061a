using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Builds the parts every level scene shares: camera, board object with its column floors,
/// head-up counters, lives display, result panel, praise texts, lamp and pause button, wired to
/// the board; then the board and each of its modules add their own parts (<see cref="LevelSceneKit"/>).
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// World size of one cell. The camera fit of the level scenes gives a phone an orthographic size of 4 (a view
    /// 4.5 units wide on a 9:16 screen), so a seven-column board must use cells narrower than a unit.
    /// </summary>
    public const float Cell = 0.62f;

    /// <summary>World height of the board's lowest row (the hidden dead row).</summary>
    public const float BaseY = 0f;

    /// <summary>
    /// How far the camera fit moves the camera from its start on the usual 9:16 phone window (f = -2.1604939
    /// times the fit's weights, (-1, -1) on the early levels): the start is placed so that the board is centred there.
    /// </summary>
    public const float PhoneFitShift = 2.1604939f;

    /// <summary>
    /// How far the board's pieces reach up and down (world y) once they all rest in their cells: each live cell's
    /// piece, a cell high, stands on the one below it from its column's floor. A screen can lay itself out around the
    /// board from the level's first frame, while the pieces are still falling into it.
    /// </summary>
    public static (float Bottom, float Top) CellsExtent(HexLayout layout)
    {
        float bottom = float.MaxValue, top = float.MinValue;
        for (int x = 0; x < layout.Columns; x++)
        {
            for (int y = 0; y < layout.Rows; y++)
            {
                if (!layout.IsLive(x, y)) continue;
                float centre = BaseY + (y + layout.ColumnLift(x)) * Cell;
                bottom = Math.Min(bottom, centre - Cell / 2f);
                top = Math.Max(top, centre + Cell / 2f);
            }
        }

        return (bottom, top);
    }

    /// <summary>Width over height of the usual phone window (9:16).</summary>
    private const float PhoneAspect = 9f / 16f;

    /// <summary>
    /// Builds the level scene of a catalogue row on the board class's layout, with the parts of the board, of its
    /// rebuild and of the modules serving the level; without a row (a test's board), with the parts of its rebuild
    /// and of the modules serving every level.
    /// </summary>
    public static TBoard Build<TBoard>(LevelEntry? entry = null)
        where TBoard : HexBoard<TBoard>, new()
    {
        Application.TargetFrameRate = 60;

        // A scene left during a storm stage or a fog effect would otherwise leave every later level refusing
        // taps; a level scene with such a controller lets the controller set its own flag from here on.
        DesertStormManager2.desertPlay = true;
        FogEffectsScript.fogEffectStopStart = true;

        IReadOnlyList<IWorldController> controllers = WorldControllers.Attach(entry);
        var boardObject = new GameObject("GameGrid");
        var board = boardObject.AddComponent<TBoard>();
        HexLayout layout = board.Layout;
        int xSize = layout.Columns, ySize = layout.Rows;
        board.xSize = xSize;
        board.ySize = ySize;

        // The level frame fits the camera by the board's size (the seven-column boards are the early levels'); the
        // start is placed so that the fit on the usual phone window centres the board, and on a board wider than
        // that view the columns stand a little closer than a cell (their pieces' colliders still never touch).
        (float viewSize, Vector3 fitWeights) = AdditionalEffects.CameraFit(tablet: false, earlyLevel: xSize <= HexLayout.SevenColumns.Columns);
        float viewWidth = 2f * viewSize * PhoneAspect;
        float column = Math.Min(Cell, (viewWidth - Cell) / (xSize - 1));
        board.candyWidth = column;

        float centreX = (xSize - 1) * column / 2f;
        float centreY = BaseY + ySize * Cell / 2f;
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(centreX + PhoneFitShift * fitWeights.x, centreY + PhoneFitShift * fitWeights.y, -10f);
        camera.AddComponent<Camera>().OrthographicSize = ySize * Cell / 2f + 1f;

        var blur = new GameObject("blur");
        blur.Transform.Position = new Vector3(0f, centreY, 1f);
        blur.AddComponent<SpriteRenderer>().SortingOrder = -10;

        // Column floors: each holds the lowest live cell of its column at the column's height.
        for (int x = 0; x < xSize; x++)
        {
            var floor = new GameObject($"floor {x}");
            floor.Transform.Position = new Vector3(x * column, BaseY + (layout.FirstLiveRow(x) - 1 + layout.ColumnLift(x)) * Cell, 0f);
            floor.Transform.LocalScale = new Vector3(Cell, Cell, 1f);
            floor.AddComponent<BoxCollider>().Size = new Vector2(BoardResources.PieceWidth, 1f);
        }

        board.blur = blur;

        var hud = new GameObject("Canvas");
        board.scor = Label(hud, "scor", 200, 1850, "Score: 0");
        board.scor.AddComponent<ScoreManager>();
        board.movz = Label(hud, "movz", 540, 1850, "Moves left: 0");
        board.movz.AddComponent<MovesManager>();
        board.golsInfo = Label(hud, "golsInfo", 880, 1850, "Goal");
        board.tick1 = Picture(hud, "tick1", 1000, 1850, BoardResources.TickNotYet);
        // The three special-move counters show on every level, whichever moves its board offers: the BackMoves and
        // FreeMoves under their buttons, the third counter, which has no button, on a line of its own below the
        // BackMoves (the buttons' row has the storm weapon at its end). Each number, shown alone, has its label before
        // it (under the counter, so that the two show and hide together when a talk hides the counters).
        SpecialMoveCounter<BMleft>(hud, "bmLeft", 0, 150, "BackMoves:");
        SpecialMoveCounter<FMleft>(hud, "fmLeft", 1, 150, "FreeMoves:");
        SpecialMoveCounter<NDleft>(hud, "ndLeft", 0, 90, "Third moves:");
        Button backMove = SpecialMoveButton(hud, "backmovebtn", 200, 250, "Back move");
        Button freeMove = SpecialMoveButton(hud, "freemovebtn", 540, 250, "Free move");
        board.backmovebtn = backMove.GameObject;
        board.freemovebtn = freeMove.GameObject;

        board.lampa = Picture(hud, "lampa", 45, 1760, "Prefabs/lightRedR");

        // The top band above the board (which reaches 1704 on a 9:16 screen): lamp, ammo case and cartridges, pause.
        board.caseImage = Picture(hud, "caseImage", 120, 1760, null).GameObject;
        board.caseImage.GetComponent<UiRect>()!.Size = new Vector2(50, 50);
        board.patron1 = Cartridge(hud, 1);
        board.patron2 = Cartridge(hud, 2);
        board.patron3 = Cartridge(hud, 3);
        board.patron4 = Cartridge(hud, 4);
        board.patron5 = Cartridge(hud, 5);

        var pause = new GameObject("PauseMenu");
        pause.Transform.SetParent(hud.Transform);
        pause.AddComponent<PauseScript>();
        board.PauseBtn = Btn(hud, "PauseBtn", 960, 1760, "II");
        board.PauseBtn.GameObject.GetComponent<UiRect>()!.Size = new Vector2(200, 90);
        Image pausePlate = Picture(hud, "newPauseImage", 540, 1000, null);
        pausePlate.Color = new Color(0.08f, 0.1f, 0.16f, 0.9f);
        pausePlate.GameObject.GetComponent<UiRect>()!.Size = new Vector2(760, 560);
        board.newPauseImage = pausePlate.GameObject;
        board.newPauseImage.SetActive(false);

        board.isBonusLevelorNo = Label(hud, "isBonusLevelorNo", 540, 1780, "Bonus level!");
        // Under the failed panel's video retry.
        board.failToLoadVideo = Label(hud, "failToLoadVideo", 540, 545, "Video failed to load.");

        string[] praise = ["Nice", "Cascade!", "Great", "Cascade!", "Superb", "Cascade!", "Excellent", "Cascade!"];
        var texts = new GameObject[praise.Length];
        for (int i = 0; i < praise.Length; i++)
        {
            texts[i] = Label(hud, i == 0 ? "niceText" : $"niceText{i + 1}", 620, 1760, praise[i]);
        }

        (board.niceText, board.niceText2, board.niceText3, board.niceText4) = (texts[0], texts[1], texts[2], texts[3]);
        (board.niceText5, board.niceText6, board.niceText7, board.niceText8) = (texts[4], texts[5], texts[6], texts[7]);

        BuildResultPanel(hud, board);

        var ads = new GameObject("AdManager");
        ads.AddComponent<AdManager>();
        LevelSceneFrame.Build(board, hud);
        AdditionalEffects effects = board.GetComponent<LevelSceneFrame>()!.Effects;
        HideMarkers(effects);
        // The frame makes the special-move buttons shine every few seconds while their moves are left.
        effects.shineBackBtnAnim = backMove.GameObject.AddComponent<Animator>();
        effects.shineFreeBtnAnim = freeMove.GameObject.AddComponent<Animator>();

        // Without a row no level is known: only the board's level-independent parts are built.
        var kit = new LevelSceneKit(entry, hud, board.golsInfo, layout, column, backMove, freeMove, effects);
        if (entry is not null)
        {
            board.BuildSceneParts(kit);
        }

        foreach (IWorldController controller in controllers)
        {
            controller.BuildSceneParts(kit);
        }

        // The pause panel covers the storm meter's picture while it shows (the pause menu knows on which scenes).
        board.GetComponent<LevelSceneFrame>()!.Pause.stormImageToHide =
            controllers.OfType<DesertStormManager2>().FirstOrDefault()?.sandStormImageBar;

        board.Rebuild.BuildSceneParts(kit);
        foreach (BoardModule<TBoard> module in board.Modules)
        {
            if (entry is null ? module.Levels is null : module.Serves(entry.Level))
            {
                module.BuildSceneParts(kit);
            }
        }

        LeaveGoalRowWithoutTick(board);
        return board;
    }

    /// <summary>
    /// The top "Goal" row is the score goal's, its tick at its end. On a level whose every goal has a row and a tick of
    /// its own elsewhere (no tick left on the "Goal" row), the row would tell of nothing: it shows no text, and the
    /// rows made under it stay.
    /// </summary>
    private static void LeaveGoalRowWithoutTick(Board board)
    {
        float y = board.golsInfo.Transform.Position.y;
        bool ticked = board.golsInfo.Transform.Parent!.GameObject.SelfAndDescendants()
            .Any(o => o.Name.StartsWith("tick", StringComparison.Ordinal) && o.GetComponent<Image>() is not null && Math.Abs(o.Transform.Position.y - y) < 1f);
        if (!ticked)
        {
            board.golsInfo.GetComponent<Text>()!.Value = "";
        }
    }

    private static void BuildResultPanel<TBoard>(GameObject hud, TBoard board)
        where TBoard : HexBoard<TBoard>
    {
        var panel = new GameObject("ResultPanel");
        panel.Transform.SetParent(hud.Transform);
        board.ani = panel.AddComponent<Animator>();
        panel.AddComponent<PanelDrop>().ani = board.ani;
        // A dark plate under the panel's texts, stars and buttons, so that they read over the board.
        Image plate = Picture(panel, "panelPlate", 540, 960, null);
        plate.Color = new Color(0.08f, 0.1f, 0.16f, 0.85f);
        plate.GameObject.GetComponent<UiRect>()!.Size = new Vector2(920, 880);
        board.complvlda = Label(panel, "complvlda", 540, 1300, "").GetComponent<Text>()!;
        board.complvlda.FontSize = 56;
        board.star1 = ResultStar(panel, "star1", 390, 1100);
        board.star2 = ResultStar(panel, "star2", 540, 1150);
        board.star3 = ResultStar(panel, "star3", 690, 1100);
        board.awardFT = Picture(panel, "awardFT", 540, 950, null).GameObject;
        // A bonus play's word in place of the stars, under them (the first-time medal's place, which a bonus play never shows).
        board.isBonusLevelorNo2 = Label(panel, "isBonusLevelorNo2", 540, 950, "Bonus level completed!");

        board.retry = PanelButton(panel, "retry", 390, 800, "Retry", board.RetryButton);
        // The video retry's long label has a row of its own under Retry and Exit, as wide as the two.
        board.adBtnRetry = PanelButton(panel, "adBtnRetry", 540, 650, "Watch a video to retry", board.RetryButton);
        board.adBtnRetry.GetComponent<UiRect>()!.Size = new Vector2(560, 90);
        board.exitBtn = PanelButton(panel, "exitBtn", 690, 800, "Exit", board.QuitButton2);
        // The same social script as the menu's; in a level scene it only shares the finished level.
        var social = new GameObject("FacebookScript").AddComponent<FacebookScript>();
        board.fbbutton = PanelButton(panel, "fbbutton", 540, 600, "Share", social.FacebookShare);
        board.conttonext = PanelButton(panel, "conttonext", 390, 800, "Map", board.ContinueBtn);
        board.conttonext2 = PanelButton(panel, "conttonext2", 690, 800, "Next", board.ContinueBtnToNext);
        board.Effect = Resources.LoadTemplate(BoardResources.WinEffect);
    }

    /// <summary>
    /// The special-move counters' columns, under the two buttons: the label ends at the same place in each column
    /// (room for "BackMoves:" at the smallest text the page draws), the number begins a word's width after it, so a
    /// longer count ("8 + 2") grows into the room on its right.
    /// </summary>
    private const float CounterColumn = 420, CounterLabelEnd = 275, CounterNumberStart = 310, CounterLabelWidth = 330, CounterNumberWidth = 80;

    /// <summary>A special-move counter in its column at height <paramref name="y"/>, with its label "NAMELabel" under it.</summary>
    private static void SpecialMoveCounter<TCounter>(GameObject hud, string name, int column, float y, string label)
        where TCounter : HeadUpCounter, new()
    {
        float left = column * CounterColumn;
        GameObject counter = Label(hud, name, left + CounterNumberStart + CounterNumberWidth / 2, y, "");
        counter.GetComponent<UiRect>()!.Size = new Vector2(CounterNumberWidth, 40);
        counter.GetComponent<Text>()!.Alignment = TextAnchor.Left;
        counter.AddComponent<TCounter>();
        GameObject caption = Label(counter, name + "Label", left + CounterLabelEnd - CounterLabelWidth / 2, y, label);
        caption.GetComponent<UiRect>()!.Size = new Vector2(CounterLabelWidth, 40);
        caption.GetComponent<Text>()!.Alignment = TextAnchor.Right;
    }

    /// <summary>A special-move button: its image's colour shows whether its move is armed; hidden until the board shows it.</summary>
    private static Button SpecialMoveButton(GameObject hud, string name, float x, float y, string label)
    {
        Button button = Btn(hud, name, x, y, label);
        button.GameObject.AddComponent<Image>().Color = BackFreeMoves.Disarmed;
        button.GameObject.SetActive(false);
        return button;
    }

    private static Button PanelButton(GameObject parent, string name, float x, float y, string label, Action? onClick)
    {
        Button button = Btn(parent, name, x, y, label);
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        button.GameObject.SetActive(false);
        return button;
    }

    /// <summary>The effects' anchors have no picture of their own: the player sees their effects, not them.</summary>
    private static void HideMarkers(AdditionalEffects fx)
    {
        foreach (GameObject marker in new[] { fx.zaProverka, fx.zvezda11.GameObject, fx.mySystem })
        {
            if (marker.GetComponent<Image>() is { } image) image.Color = Color.Clear;
        }
    }

    private static Image ResultStar(GameObject panel, string name, float x, float y)
    {
        Image star = Picture(panel, name, x, y, BoardResources.EmptyStar);
        star.GameObject.GetComponent<UiRect>()!.Size = new Vector2(120, 120);
        return star;
    }

    private static GameObject Cartridge(GameObject parent, int number)
    {
        Image image = Picture(parent, $"patron{number}", 130 + number * 50, 1760, null);
        image.GameObject.GetComponent<UiRect>()!.Size = new Vector2(36, 70);
        HeldCanvasBody(image.GameObject);
        return image.GameObject;
    }

    /// <summary>
    /// A body for a picture of the head-up canvas, held until the game lets it go: then it falls as fast on the
    /// screen as a piece of the board, the canvas having that many pixels to the camera's unit (a fall in pixels
    /// at the world's gravity would creep).
    /// </summary>
    public static void HeldCanvasBody(GameObject picture)
    {
        var body = picture.AddComponent<Body2D>();
        body.IsKinematic = true;
        if (Camera.Main is { OrthographicSize: > 0 } camera)
        {
            body.GravityScale = Screen.Height / (2f * camera.OrthographicSize);
        }
    }

    /// <summary>A UI text element.</summary>
    public static GameObject Label(GameObject parent, string name, float x, float y, string value)
    {
        GameObject o = UiElement(parent, name, x, y);
        o.AddComponent<Text>().Value = value;
        return o;
    }

    /// <summary>A UI image element.</summary>
    public static Image Picture(GameObject parent, string name, float x, float y, string? sprite)
    {
        GameObject o = UiElement(parent, name, x, y);
        Image image = o.AddComponent<Image>();
        image.Sprite = sprite is null ? null : Resources.LoadSprite(sprite);
        return image;
    }

    /// <summary>A UI button with its label.</summary>
    public static Button Btn(GameObject parent, string name, float x, float y, string label)
    {
        GameObject o = UiElement(parent, name, x, y);
        o.GetComponent<UiRect>()!.Size = new Vector2(260, 90);
        o.AddComponent<Text>().Value = label;
        return o.AddComponent<Button>();
    }

    private static GameObject UiElement(GameObject parent, string name, float x, float y)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform);
        o.Transform.Position = new Vector3(x, y, 0f);
        o.AddComponent<UiRect>();
        return o;
    }
}

/// <summary>
/// A level scene, made from a catalogue row: its name and build index are the row's, and it builds the shared level
/// scene for the row's board class with the parts of the board and of the modules serving the level.
/// </summary>
public sealed class LevelScene<TBoard>(LevelEntry entry) : ISceneDefinition
    where TBoard : HexBoard<TBoard>, new()
{
    /// <summary>The level's catalogue row.</summary>
    public LevelEntry Entry { get; } = entry;

    public int BuildIndex => Entry.BuildIndex;

    public string Name => Entry.SceneName;

    /// <summary>The board class the scene carries.</summary>
    public Type BoardClass => typeof(TBoard);

    public void Build() => LevelSceneBuilder.Build<TBoard>(Entry);
}

/// <summary>The level scenes of the game: one for each catalogue row whose board class exists.</summary>
public static class LevelScenes
{
    /// <summary>The scene of every catalogue row naming a board class of the game, in level order, then the scene of no level.</summary>
    public static IReadOnlyList<ISceneDefinition> FromCatalogue() =>
        LevelCatalogue.Levels.Append(LevelCatalogue.SceneOfNoLevelEntry)
            .Select(row => (row, board: BoardClass(row.BoardClass)))
            .Where(r => r.board is not null)
            .Select(r => (ISceneDefinition)Activator.CreateInstance(typeof(LevelScene<>).MakeGenericType(r.board!), r.row)!)
            .ToList();

    /// <summary>The board class of this name: a class of the game that is its own board's type, with a plain constructor.</summary>
    private static Type? BoardClass(string name) =>
        typeof(LevelScenes).Assembly.GetType(typeof(LevelScenes).Namespace + "." + name) is { IsAbstract: false } type &&
        IsOwnBoard(type) && type.GetConstructor(Type.EmptyTypes) is not null
            ? type
            : null;

    private static bool IsOwnBoard(Type type)
    {
        for (Type? b = type.BaseType; b is not null; b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(HexBoard<>))
            {
                return b.GetGenericArguments()[0] == type;
            }
        }

        return false;
    }
}

/// <summary>The loading scene: an overlay that fades while the target loads.</summary>
public sealed class LoadingScene : ISceneDefinition
{
    public int BuildIndex => LevelCatalogue.LoadingIndex;
    public string Name => "LoadingScene";

    public void Build()
    {
        var canvas = new GameObject("Canvas");
        var overlay = new GameObject("fadeOverlay");
        overlay.Transform.SetParent(canvas.Transform);
        overlay.Transform.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        overlay.AddComponent<UiRect>().Size = new Vector2(Screen.Width, Screen.Height);
        Image image = overlay.AddComponent<Image>();
        image.Color = Color.Black;
        overlay.SetActive(false);

        var manager = new GameObject("LoadingScreenManager");
        manager.AddComponent<LoadingScreenManager>().fadeOverlay = image;
    }
}
