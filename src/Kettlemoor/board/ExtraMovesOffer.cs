using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The extra-moves offer: when the moves run out with a goal unmet (after the win test), play stops and a panel
/// offers three more moves for 300 coins, once per attempt, never in a bonus play and never on a level whose moves
/// do not limit the play. Buying pays through the one goods routine and gives the moves; with too few coins the
/// shop panel comes in instead and nothing is taken; declining fails the level in the next frame. Each press of the
/// buy button sells at most once: from the sale on the offer is closed, so a second press while the panel slides
/// away takes nothing. Input stays closed in every frame the offer is open.
/// </summary>
public sealed class ExtraMovesOffer<TBoard> : BoardModule<TBoard>, IExtraMovesFlag
    where TBoard : HexBoard<TBoard>
{
    public const int Price = 300;
    public const int MovesBought = 3;
    public const float SlideSeconds = 1f;

    /// <summary>The offer panel's slide: true slides it out, false in.</summary>
    public const string OutParameter = "extraMovesOut";

    /// <summary>The offer has opened during this scene (the level scene frame draws attention to its button once).</summary>
    public static bool startOfextraMoves { get; private set; }

    public ExtraMovesOffer(TBoard board)
        : base(board, ModuleSlot.ExtraMoves)
    {
    }

    bool IExtraMovesFlag.Opened => startOfextraMoves;

    /// <summary>The offer of this attempt is used: moves bought or the offer declined.</summary>
    internal bool waitForExtraMovesbool;

    /// <summary>The offer panel (its animator slides it), the shop panel, the bought-moves effect and the shop's result line.</summary>
    public GameObject? extraMovesImg;
    public GameObject? shopTarget;
    public GameObject? extra3partic;
    public Text? purchaseCompleted;

    /// <summary>The offer panel, the shop panel and the bought-moves effect.</summary>
    public override void BuildSceneParts(LevelSceneKit kit) => ExtraMovesSceneParts.Build(kit, this);

    /// <summary>The offer stands open this frame: the moves are out, a goal is unmet, nothing bought or declined.</summary>
    public bool IsOpen { get; private set; }

    public override void Started()
    {
        startOfextraMoves = false;
        if (extraMovesImg is not null)
        {
            extraMovesImg.Transform.Position = new Vector3(Screen.Width / 2, Screen.Height / 2, 0f);
            extraMovesImg.SetActive(false);
        }

        shopTarget?.SetActive(false);
        if (extra3partic is not null)
        {
            extra3partic.Transform.Position = Board.movz.Transform.Position;
            extra3partic.SetActive(false);
        }
    }

    // Each frame in which the level would be lost the offer opens (or stays open) until it is used.
    public override void BeforeFailureTest()
    {
        IsOpen = Board.HasMoveLimit && MovesManager.moves == 0 && !waitForExtraMovesbool && !TextSmooth.isLevelBonus;
        if (!IsOpen)
        {
            return;
        }

        Board.CloseInput();
        if (extraMovesImg is not null)
        {
            extraMovesImg.SetActive(true);
            extraMovesImg.GetComponent<Animator>()?.SetBool(OutParameter, false);
        }

        startOfextraMoves = true;
    }

    public override bool DefersFailure() => IsOpen;

    // A loss slides the panel out from its first frame, and the failed state hides it when the lost life's
    // cartridge drops.
    public override void LossFrame() => extraMovesImg?.GetComponent<Animator>()?.SetBool(OutParameter, true);

    public override void FailureFrame()
    {
        if (extraMovesImg is not null && Board.patroni < 0f)
        {
            extraMovesImg.SetActive(false);
        }
    }

    /// <summary>Buy: three moves for 300 coins, or the shop panel when the coins fall short.</summary>
    public void ExtraMovesButton()
    {
        if (!IsOpen)
        {
            return;
        }

        ShopScript.LoadCoins();
        if (ShopScript.coins < Price)
        {
            if (shopTarget is not null)
            {
                shopTarget.SetActive(true);
                shopTarget.GetComponent<Animator>()?.SetBool(BuyScript.GoUpParameter, false);
            }

            purchaseCompleted?.GameObject.SetActive(false);
            return;
        }

        IsOpen = false;
        waitForExtraMovesbool = true;
        new Goods(Coins: -Price).Grant();
        extra3partic?.SetActive(true);
        Board.StartSequence(ExtraMovesGoUP(false));
        MovesManager.moves = MovesBought;
        Board.OpenInput();
    }

    /// <summary>Decline: the level fails in the next frame.</summary>
    public void Xbtn()
    {
        if (IsOpen)
        {
            IsOpen = false;
            waitForExtraMovesbool = true;
        }
    }

    /// <summary>Back from the shop panel to the offer, which stays open behind it.</summary>
    public void BackExtraMovesButton() => Board.StartSequence(ExtraMovesGoUP(true));

    /// <summary>Slides the shop panel (true) or the offer panel (false) away and hides it.</summary>
    public IEnumerator ExtraMovesGoUP(bool shopORextra) =>
        shopORextra
            ? PanelSlide.Away(shopTarget, BuyScript.GoUpParameter, SlideSeconds)
            : PanelSlide.Away(extraMovesImg, OutParameter, SlideSeconds);
}

/// <summary>The board class's extra-moves flag, as the board reads it for the level frame whatever level it plays.</summary>
internal interface IExtraMovesFlag
{
    bool Opened { get; }

    /// <summary>The offer stands open this frame.</summary>
    bool IsOpen { get; }
}
