using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The camera fit and the small attention effects of a level scene: the extra-moves button wiggle, the
/// level-failed animation of the pieces, the moves-left blink, the special-move button shine, the earned-star
/// animation and the celebration of a first-attempt win. It only reads game state: the board class of its scene
/// (found from the scene's name), the head-up counters and the first-attempt flags.
/// </summary>
public partial class AdditionalEffects : Script
{
    /// <summary>The window aspect the scenes are laid out for.</summary>
    public static readonly Vector2 LayoutResolution = new(1280f, 720f);

    /// <summary>Display resolutions (width, height) treated as tablets; every other one is a phone.</summary>
    public static readonly IReadOnlyList<Resolution> TabletResolutions =
    [
        new(1620, 2160), new(2160, 1620), new(1536, 2048), new(2048, 1536), new(1668, 2224), new(2224, 1668),
        new(2048, 2732), new(2732, 2048), new(1668, 2388), new(2388, 1668), new(768, 1024), new(1024, 768),
    ];

    /// <summary>No level: the scene is not a level scene of the catalogue.</summary>
    public const int NoLevel = 1000;

    // ---- scene objects ----

    public GameObject mySystem = null!;
    public Text mvslft = null!;
    /// <summary>The special-move buttons' controllers; levels without those buttons have none.</summary>
    public Animator? shineFreeBtnAnim;
    public Animator? shineBackBtnAnim;
    public Animator zvezda11 = null!;
    public Image zvezda1 = null!;
    public Image zvezda2 = null!;
    public Image zvezda3 = null!;
    public GameObject zaProverka = null!;
    public Image caseImg = null!;
    /// <summary>The extra-moves offer's button, on the levels that have the offer.</summary>
    public Button? extraMovesBtn;

    // ---- state of one scene load ----

    public Sprite? pulnaStar;
    public string sceneName = "";
    public int whichLevelItIs = NoLevel;
    public Vector2 ReferenceResolution;
    public Vector3 ZoomFactor = Vector3.One;
    public Vector3 OriginPosition;
    public bool isFirstTimeForSystem;
    public bool extraMovesBool;
    public bool afterLvlfailedBool;
    public bool bml;
    public float sfba2 = 7f;
    public float sfba4 = 0.5f;

    private LevelSceneRow? row;

    public override void Awake() => Application.TargetFrameRate = 60;

    public override void Start()
    {
        pulnaStar = Resources.LoadSprite("Prefabs/pulnaStar");
        sceneName = SceneManager.ActiveScene.Name;
        ReferenceResolution = LayoutResolution;
        Camera? camera = Camera.Main;
        if (camera is not null)
        {
            OriginPosition = camera.Transform.Position;
        }

        // Only the catalogue's levels: the scene of no level gets no board-driven effect.
        row = LevelSceneTable.OfScene(sceneName) is { Level: not null } levelRow ? levelRow : null;
        (float size, ZoomFactor) = CameraFit(IsTablet(Screen.CurrentResolution), row?.IsEarlyLevel ?? false);
        if (camera is not null)
        {
            camera.OrthographicSize = size;
        }

        if (row?.Level is int level)
        {
            whichLevelItIs = level - 1;
        }

        mySystem.SetActive(false);
        if (IsLevel(whichLevelItIs) && GameGrid.isFirstTime[whichLevelItIs])
        {
            isFirstTimeForSystem = true;
        }
    }

    /// <summary>Whether a display resolution is one of the tablets'.</summary>
    public static bool IsTablet(Resolution display) => TabletResolutions.Contains(display);

    /// <summary>The orthographic size and the offset weights (right, up, forward) for a display and a board size.</summary>
    public static (float size, Vector3 zoom) CameraFit(bool tablet, bool earlyLevel) => (tablet, earlyLevel) switch
    {
        (true, true) => (5f, new Vector3(1f, -0.5f, 1f)),
        (true, false) => (6f, new Vector3(2f, -0.5f, 1f)),
        (false, true) => (4f, new Vector3(-1f, -1f, 1f)),
        (false, false) => (4.7f, new Vector3(-1f, 1f, 1f)),
    };

    /// <summary>How far a window's aspect departs from the layout's: 0 for 16:9 landscape.</summary>
    public static float AspectFactor(float width, float height) =>
        1f - LayoutResolution.x / LayoutResolution.y / (width / height);

    public override void Update()
    {
        if (ReferenceResolution.x == 0f || ReferenceResolution.y == 0f)
        {
            return;
        }

        FitCamera();
        FollowBoard();

        if (MovesManager.moves == 3 && !bml)
        {
            StartSequence(BlinkMovesLeft());
            bml = true;
        }

        // Once the level has ended its end stops the shine in every frame: a shine started first would only be
        // undone in the same frame, a change of the buttons' animations every frame that shows nothing.
        bool ended = LevelBoards.AnyFinished();
        if (!ended && row?.Level is not (1 or 2))
        {
            Shine();
        }

        if (ended)
        {
            LevelEnded();
        }
    }

    private void FitCamera()
    {
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        float f = AspectFactor(Screen.Width, Screen.Height);
        Transform t = camera.Transform;
        t.Position = OriginPosition + t.Right * (f * ZoomFactor.x) + t.Up * (f * ZoomFactor.y) + t.Forward * (f * ZoomFactor.z);
    }

    private void FollowBoard()
    {
        Board? board = row is null ? null : LevelBoards.OfClass(row.BoardClass);
        if (board is null)
        {
            return;
        }

        if (board.ExtraMovesOpened && !extraMovesBool)
        {
            StartSequence(RotateBtn());
            extraMovesBool = true;

            // The bought moves may bring the count back to 3: let the blink start again then.
            bml = false;
        }

        if (board.Finished && !afterLvlfailedBool && caseImg.Enabled && caseImg.GameObject.ActiveInHierarchy)
        {
            LvlFailedEffect(board.Grid);
            afterLvlfailedBool = true;
        }
    }

    private void Shine()
    {
        if (zaProverka.Transform.Position.y <= 700f || (BMleft.movesleft <= 0 && FMleft.movesleft <= 0))
        {
            return;
        }

        sfba2 -= Time.DeltaTime;
        if (sfba2 < 0f)
        {
            if (FMleft.movesleft > 0)
            {
                shineFreeBtnAnim?.SetBool("animateFreeBtn", true);
            }

            if (BMleft.movesleft > 0)
            {
                shineBackBtnAnim?.SetBool("animateBackBtn", true);
            }

            sfba4 -= Time.DeltaTime;
        }

        if (sfba4 < 0f)
        {
            StopShine();
            sfba2 = 5f;
            sfba4 = 0.5f;
        }
    }

    private void StopShine()
    {
        shineFreeBtnAnim?.SetBool("animateFreeBtn", false);
        shineBackBtnAnim?.SetBool("animateBackBtn", false);
    }

    private void LevelEnded()
    {
        if (row?.Level is not (1 or 2))
        {
            StopShine();
        }

        if (pulnaStar is not null)
        {
            // On the stack: this runs every frame once the level has ended.
            ReadOnlySpan<(Image star, string parameter)> stars = [(zvezda1, "zvezda1go"), (zvezda2, "zvezda2go"), (zvezda3, "zvezda3go")];
            foreach ((Image star, string parameter) in stars)
            {
                if (star.Sprite == pulnaStar)
                {
                    zvezda11.SetBool(parameter, true);
                }
            }
        }

        if (!isFirstTimeForSystem && IsLevel(whichLevelItIs) && GameGrid.isFirstTime[whichLevelItIs])
        {
            mySystem.SetActive(true);
        }
    }

    private static bool IsLevel(int index) => index >= 0 && index < GameGrid.isFirstTime.Length;

    /// <summary>Blinks the moves-left text while 1 to 3 moves are left; a started cycle always completes.</summary>
    public IEnumerator BlinkMovesLeft()
    {
        while (MovesManager.moves >= 1 && MovesManager.moves <= 3)
        {
            for (float a = 1f; a >= 0.2f; a -= 0.1f)
            {
                mvslft.Color = mvslft.Color.WithAlpha(a);
                yield return Wait.Seconds(0.1f);
            }

            for (float a = 0.2f; a <= 1f; a += 0.1f)
            {
                mvslft.Color = mvslft.Color.WithAlpha(a);
                yield return Wait.Seconds(0.1f);
            }
        }
    }

    /// <summary>Wiggles the extra-moves button: swings of half a degree a frame, growing and shrinking it.</summary>
    public IEnumerator RotateBtn()
    {
        for (int i = 0; i < 11; i++)
        {
            yield return TurnButton(0.5f, null);
        }

        for (int swing = 0; swing < 4; swing++)
        {
            for (int k = 0; k <= 20; k++)
            {
                yield return TurnButton(-0.5f, new Vector2(210 + k, 85 + k));
            }

            for (int k = 0; k <= 20; k++)
            {
                yield return TurnButton(0.5f, new Vector2(225 - k, 100 - k));
            }
        }

        for (int i = 0; i < 11; i++)
        {
            yield return TurnButton(-0.5f, new Vector2(210, 85));
        }
    }

    private WaitInstruction TurnButton(float degrees, Vector2? size)
    {
        if (extraMovesBtn is null)
        {
            return Wait.Seconds(0.005f);
        }

        Transform t = extraMovesBtn.Transform;
        t.LocalRotation *= Quaternion.AngleAxis(degrees, Vector3.UnitZ);
        if (size is { } s && extraMovesBtn.GetComponent<UiRect>() is { } rect)
        {
            rect.Size = s;
        }

        return Wait.Seconds(0.005f);
    }
}
