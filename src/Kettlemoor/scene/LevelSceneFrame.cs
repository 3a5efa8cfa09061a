using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The level scene frame of one level scene: the pause menu with its confirm view, the head-up counters' helper
/// component, the narrator's typed lines, the scene effects with the camera fit, the camera shake and the
/// opening fade. <see cref="Build{TBoard}"/> adds them to a level scene the shared builder has made; a later
/// level scene wires what only it has (the extra-moves button, the special-move buttons' shine, the storm image)
/// through the frame component it finds on its board's object.
/// </summary>
public sealed class LevelSceneFrame : Script
{
    public PauseScript Pause = null!;
    public AdditionalEffects Effects = null!;
    public TextSmooth2 Opening = null!;
    public TextSmooth3 Instruction = null!;
    public TextSmooth4 Closing = null!;
    public FadeOutScript Fade = null!;

    /// <summary>Adds the frame to the level scene being built around this board and its head-up canvas.</summary>
    public static LevelSceneFrame Build<TBoard>(TBoard board, GameObject hud)
        where TBoard : HexBoard<TBoard>
    {
        var frame = board.GameObject.AddComponent<LevelSceneFrame>();
        frame.Pause = BuildPauseMenu(hud, board.PauseBtn, board.newPauseImage);
        frame.Effects = BuildEffects(board, hud);
        (frame.Opening, frame.Instruction, frame.Closing) = BuildNarrator(hud);
        hud.AddComponent<AmmoManager>();

        if (Camera.Main is { } camera)
        {
            camera.GameObject.AddComponent<CameraShake>();
        }

        GameObject overlay = LevelSceneBuilder.Picture(hud, "fadeOverlay", Screen.Width / 2f, Screen.Height / 2f, null).GameObject;
        overlay.GetComponent<UiRect>()!.Size = new Vector2(Screen.Width, Screen.Height);
        overlay.GetComponent<Image>()!.Color = Color.Black;
        overlay.SetActive(false);
        frame.Fade = hud.AddComponent<FadeOutScript>();
        frame.Fade.fadeOverlay = overlay.GetComponent<Image>()!;
        return frame;
    }

    /// <summary>
    /// The pause menu on a head-up canvas: its pause button, and on its panel its two views, each shown alone by the
    /// panel's view (<see cref="PausePanelView"/>): the first with the retry and quit buttons, the confirm view with
    /// the question, the five cartridges, the play-on and the confirm buttons.
    /// </summary>
    public static PauseScript BuildPauseMenu(GameObject hud, Button pauseButton, GameObject panel)
    {
        // The shared builder already made the pause menu's object; wire it, or make one.
        PauseScript pause = hud.Transform.Children.Select(c => c.GameObject.GetComponent<PauseScript>()).OfType<PauseScript>().FirstOrDefault()
            ?? LevelSceneBuilder.Picture(hud, "PauseMenu", 0, 0, null).GameObject.AddComponent<PauseScript>();
        pause.PauseBtn = pauseButton;
        pause.PauseBtn.AddListener(pause.PauseButton);

        panel.AddComponent<Animator>();
        pause.newPauseImage = panel.GetComponent<Image>() ?? panel.AddComponent<Image>();
        pause.newRetryBtn = LevelSceneBuilder.Btn(panel, "newRetryBtn", 540, 1060, PauseScript.RetryLabel);
        pause.newRetryBtn.AddListener(pause.PauseButton2, 2);
        pause.newQuitBtn = LevelSceneBuilder.Btn(panel, "newQuitBtn", 540, 900, PauseScript.QuitLabel);
        pause.newQuitBtn.AddListener(pause.PauseButton2, 1);

        // The confirm view's parts stand under one object, which the panel's view shows only in that view.
        var confirmView = new GameObject("confirmView");
        confirmView.Transform.SetParent(panel.Transform);
        pause.areYouSure = LevelSceneBuilder.Label(confirmView, "areYouSure", 540, 1200, "Are you sure? It will cost you a life.").GetComponent<Text>()!;
        pause.PlayOnBtn = LevelSceneBuilder.Btn(confirmView, "PlayOnBtn", 390, 800, "Play on");
        pause.PlayOnBtn.AddListener(pause.PauseButton);
        pause.RetryQuitBtn = LevelSceneBuilder.Btn(confirmView, "RetryQuitBtn", 690, 800, PauseScript.RetryLabel);
        pause.RetryQuitBtn.AddListener(pause.NewRetryOrQuitButton);
        pause.retryOrQuit = pause.RetryQuitBtn.GetComponent<Text>()!;

        var patrons = new Image[5];
        for (int i = 0; i < patrons.Length; i++)
        {
            patrons[i] = LevelSceneBuilder.Picture(confirmView, $"patron{i + 1}new", 420 + 60 * i, 980, null);
            // Upright cartridges between the question and the confirm view's buttons.
            patrons[i].GameObject.GetComponent<UiRect>()!.Size = new Vector2(30, 60);
            LevelSceneBuilder.HeldCanvasBody(patrons[i].GameObject);
        }

        (pause.patron1new, pause.patron2new, pause.patron3new, pause.patron4new, pause.patron5new) =
            (patrons[0], patrons[1], patrons[2], patrons[3], patrons[4]);

        PausePanelView view = panel.AddComponent<PausePanelView>();
        view.Pause = pause;
        view.ConfirmView = confirmView;
        return pause;
    }

    private static AdditionalEffects BuildEffects<TBoard>(TBoard board, GameObject hud)
        where TBoard : HexBoard<TBoard>
    {
        var fx = new GameObject("AdditionalEffects").AddComponent<AdditionalEffects>();
        GameObject celebration = LevelSceneBuilder.Picture(hud, "mySystem", 540, 1500, null).GameObject;
        celebration.AddComponent<Particles>().PlayOnAwake = true;
        fx.mySystem = celebration;
        fx.mvslft = board.movz.GetComponent<Text>()!;
        fx.zvezda1 = board.star1;
        fx.zvezda2 = board.star2;
        fx.zvezda3 = board.star3;
        fx.zvezda11 = LevelSceneBuilder.Picture(board.star2.GameObject, "zvezdi", 540, 1150, null).GameObject.AddComponent<Animator>();
        fx.zaProverka = LevelSceneBuilder.Picture(hud, "zaProverka", 540, 960, null).GameObject;
        fx.caseImg = board.caseImage.GetComponent<Image>()!;
        return fx;
    }

    private static (TextSmooth2, TextSmooth3, TextSmooth4) BuildNarrator(GameObject hud)
    {
        GameObject narrator = LevelSceneBuilder.Picture(hud, "Narrator", 540, 420, null).GameObject;
        Text Line(string name, float y)
        {
            GameObject o = LevelSceneBuilder.Label(narrator, name, 540, y, "");
            o.SetActive(false);
            return o.GetComponent<Text>()!;
        }

        var opening = narrator.AddComponent<TextSmooth2>();
        opening.unfo2 = Line("unfo2", 460);
        var instruction = narrator.AddComponent<TextSmooth3>();
        instruction.unfo3 = Line("unfo3", 420);
        var closing = narrator.AddComponent<TextSmooth4>();
        closing.unfo4 = Line("unfo4", 380);
        return (opening, instruction, closing);
    }
}

/// <summary>
/// Stands in for the pause panel's slide animation, so that each of its views shows alone: the first view (retry and
/// quit) while no parameter is raised, the confirm view (question, cartridges, play on, confirm) while "goThird" is,
/// and neither while one of them slides out ("goSecond", "goFourth"). Shown again, the panel opens on its first view,
/// as an animation controller starts again from its entry state when its object is shown again.
/// </summary>
public sealed class PausePanelView : Script
{
    public PauseScript Pause = null!;
    public GameObject ConfirmView = null!;

    private Animator Panel => GetComponent<Animator>()!;

    public override void OnEnable()
    {
        Panel.SetBool(PauseScript.GoSecond, false);
        Panel.SetBool(PauseScript.GoThird, false);
        Panel.SetBool(PauseScript.GoFourth, false);
        ShowView();
    }

    public override void Update() => ShowView();

    private void ShowView()
    {
        Animator panel = Panel;
        bool confirmView = panel.GetBool(PauseScript.GoThird);
        bool firstView = !confirmView && !panel.GetBool(PauseScript.GoSecond) && !panel.GetBool(PauseScript.GoFourth);
        Pause.newRetryBtn.GameObject.SetActive(firstView);
        Pause.newQuitBtn.GameObject.SetActive(firstView);
        ConfirmView.SetActive(confirmView);
        Pause.PlayOnBtn.GameObject.SetActive(confirmView);
        Pause.RetryQuitBtn.GameObject.SetActive(confirmView);
    }
}
