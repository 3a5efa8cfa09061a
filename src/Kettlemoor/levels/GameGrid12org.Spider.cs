using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>
/// When the desert levels' spiders come: at these moves left, each once; the first may wait some seconds and bite a
/// fixed cell.
/// </summary>
public sealed record SpiderSchedule(IReadOnlyList<int> Moves)
{
    /// <summary>The cell the first spider bites (no choice), or null to choose among the captives.</summary>
    public (int x, int y)? FirstCell { get; init; }

    /// <summary>Seconds the first spider waits while the moves stand at its point.</summary>
    public float FirstDelay { get; init; }
}

public partial class GameGrid12org
{
    /// <summary>The spiders of the desert levels (sent only while the storm meter is up).</summary>
    public static readonly IReadOnlyDictionary<int, SpiderSchedule> SpiderSchedules = new Dictionary<int, SpiderSchedule>
    {
        [Level43] = new([13, 8, 4]) { FirstCell = (6, 8), FirstDelay = 1f },
        [Level48] = new([13, 10, 7, 4]),
    };

    /// <summary>
    /// The spider: at its schedule's points of the moves left, while the level is undecided, no rebuild runs and the
    /// storm meter is above 0, a spider comes (each point once; one due while the meter is 0 comes only if the meter
    /// rises before the next move). A visit locks the taps (<see cref="startAndEndOfSpider"/>), recounts, waits 0.5 s,
    /// gives up if the level is won or decided, then shuts the storm's gate too (so the storm weapon cannot be
    /// pressed), chooses its victim (the schedule's fixed cell for the first, else a captive, unbitten hostage drawn
    /// uniformly), walks down its column at <see cref="Speed"/> from <see cref="outPosition"/>'s height to 0.4 above
    /// the victim, bites three times ("startBite", 3.2 s), walks back out and is removed, unlocking the taps and
    /// opening the storm's gate. With no captive to choose the visit ends there, and opens both the same way.
    /// Only the chosen piece is bitten, and only if it still stands in the victim cell as a captive unbitten hostage:
    /// otherwise the spider leaves without a bite. A bite marks the hostage (<c>host4</c>, <c>id2</c> 1) and starts
    /// the countdown at <see cref="BiteMoves"/> unless one is showing. The storm's gate is its controller's one flag:
    /// a storm stage that ends during the visit opens it too (the taps stay locked by the visit), and the controller
    /// opens it when it goes with its scene.
    /// </summary>
    public sealed class Spider : BoardModule<GameGrid12org>
    {
        private readonly Hostages<GameGrid12org> hostages;

        public Spider(GameGrid12org board, Hostages<GameGrid12org> hostages)
            : base(board, ModuleSlot.Pieces) => this.hostages = Need(hostages, NeedOrder.Before);

        /// <summary>The spider's template (its animator has the flag <see cref="BiteParameter"/>).</summary>
        public const string Template = "Effects/spider";

        public const string BiteParameter = "startBite";

        /// <summary>World units per second of a walk.</summary>
        public const float Speed = 3f;

        /// <summary>Seconds between the lock and the choice of the victim.</summary>
        public const float ChoiceSeconds = 0.5f;

        /// <summary>How far above the victim's centre the spider stops.</summary>
        public const float BiteLift = 0.4f;

        /// <summary>The three bites: 1 s on, 0.1 s off, twice, and a last second on.</summary>
        public const float BiteSeconds = 3 * 1f + 2 * 0.1f;

        /// <summary>Moves a bitten hostage has to reach the rescue zone.</summary>
        public const int BiteMoves = 3;

        /// <summary>Where the spider enters and leaves the board (its height), wired by the scene.</summary>
        public GameObject? outPosition;

        /// <summary>The spider on stage, or null.</summary>
        public GameObject? thisSpider;

        public Vector3 destinationSpider;

        /// <summary>The spider walks in, bites, is bitten out, walks out, has left.</summary>
        public bool startSpider, stopSpiderBite, biten, goOut, end;

        /// <summary>Visits sent, by schedule point.</summary>
        public bool[] sent = [];

        /// <summary>Seconds the first spider still waits.</summary>
        public float waitForFirstSpider;

        /// <summary>The piece chosen for the bite and its cell.</summary>
        public GridItem? victim;
        private (int x, int y) victimCell;

        private Text? xtext;
        private int shownCountdown = int.MinValue;

        private SpiderSchedule? Schedule => Board.Level is { } level ? SpiderSchedules.GetValueOrDefault(level.Number) : null;

        public override void BuildSceneParts(LevelSceneKit kit)
        {
            if (kit.Entry is { } entry && SpiderSchedules.ContainsKey(entry.Level))
            {
                outPosition = new GameObject("outPosition");
                outPosition.Transform.Position = new Vector3(0f, OutHeight(kit.Layout), 0f);
            }
        }

        /// <summary>Two rows above the board's top row.</summary>
        public static float OutHeight(HexLayout layout) => LevelSceneBuilder.BaseY + (layout.Rows + 1) * LevelSceneBuilder.Cell;

        public override void Started()
        {
            startAndEndOfSpider = false;
            sent = new bool[Schedule?.Moves.Count ?? 0];
            waitForFirstSpider = Schedule?.FirstDelay ?? 0f;
            (startSpider, stopSpiderBite, biten, goOut, end) = (false, false, false, false, false);
            thisSpider = null;
            victim = null;
            xtext = hostages.ximage?.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).FirstOrDefault(t => t is not null);
            shownCountdown = int.MinValue;
        }

        public override void FrameStep()
        {
            if (Schedule is { } schedule && !lvlfinished && StormFace.Meter > 0 && !Board.rebuilding)
            {
                Send(schedule);
            }

            Walk();
            if (xtext is not null && hostages.ximage is { ActiveSelf: true } && shownCountdown != hostages.movesleftfromujilvane)
            {
                shownCountdown = hostages.movesleftfromujilvane;
                xtext.Value = Format.Number(shownCountdown);
            }
        }

        // The first point of the schedule whose moves stand now and whose spider has not come.
        private void Send(SpiderSchedule schedule)
        {
            for (int i = 0; i < sent.Length; i++)
            {
                if (sent[i] || MovesManager.moves != schedule.Moves[i])
                {
                    continue;
                }

                if (i == 0 && schedule.FirstDelay > 0f)
                {
                    waitForFirstSpider -= Time.DeltaTime;
                    if (waitForFirstSpider >= 0f)
                    {
                        return;
                    }
                }

                sent[i] = true;
                (int x, int y)? cell = i == 0 ? schedule.FirstCell : null;
                if (visiting.IsRunning)
                {
                    Board.StartSequence(ChooseSpider(cell));
                }
                else
                {
                    Board.RestartSequence(visiting, visit.Of(this, cell));
                }

                return;
            }
        }

        private void Walk()
        {
            if (thisSpider is null || !startSpider)
            {
                return;
            }

            bool walking = goOut || !stopSpiderBite;
            if (walking)
            {
                thisSpider.Transform.Position = Vector3.MoveTowards(thisSpider.Transform.Position, destinationSpider, Speed * Time.DeltaTime);
            }

            if (!Vector3.Approximately(thisSpider.Transform.Position, destinationSpider))
            {
                return;
            }

            if (!goOut && !stopSpiderBite)
            {
                stopSpiderBite = true;
                if (biting.IsRunning)
                {
                    Board.StartSequence(SpiderBite());
                }
                else
                {
                    Board.RestartSequence(biting, bite.Of(this));
                }
            }
            else if (goOut && !end)
            {
                end = true;
                EndOfSpider();
            }
        }

        // A visit allocates nothing but its spider: its steps and sequence are the module's own, run again (a visit
        // due while one still runs gets steps of its own).
        private readonly Sequence visiting = new();
        private readonly Visit visit = new();
        private WaitInstruction? untilBitten;

        /// <summary>One visit; <paramref name="fixedCell"/> is the cell bitten without a choice.</summary>
        public IEnumerator ChooseSpider((int x, int y)? fixedCell) => new Visit().Of(this, fixedCell);

        /// <summary>The visit's start: the taps locked and the hostages recounted; the choice comes after its wait.</summary>
        private WaitInstruction Lock()
        {
            startAndEndOfSpider = true;
            hostages.ChangeHostage();
            return Delay.Seconds(ChoiceSeconds);
        }

        /// <summary>The choice: gives up (and unlocks) if the level is decided or no victim stands, else sends the spider.</summary>
        private bool Choose((int x, int y)? fixedCell)
        {
            // A decided level ends the visit before it has shut the storm's gate: the gate is left as it is.
            if (hostages.stst3 || lvlfinished || Board.lvlfinishedForSURE)
            {
                startAndEndOfSpider = false;
                return false;
            }

            DesertStormManager2.desertPlay = false;
            hostages.ChangeHostage();
            if ((fixedCell ?? Draw()) is not { } cell || !HoldsPiece(cell.x, cell.y))
            {
                EndVisit();
                return false;
            }

            victimCell = cell;
            victim = _items[cell.x, cell.y];
            Vector3 at = victim.Transform.Position;
            destinationSpider = new Vector3(at.x, at.y + BiteLift, 0f);
            thisSpider = World.Instantiate(Resources.LoadTemplate(Template)!, new Vector3(at.x, outPosition?.Transform.Position.y ?? at.y, 0f), Quaternion.Identity);
            if (thisSpider.GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = false;
            }

            (stopSpiderBite, biten, goOut, end) = (false, false, false, false);
            startSpider = true;
            return true;
        }

        private WaitInstruction UntilBitten => untilBitten ??= Delay.Until(() => biten);

        private GridItem? VictimCellPiece => HoldsPiece(victimCell.x, victimCell.y) ? _items[victimCell.x, victimCell.y] : null;

        /// <summary>A visit written out as steps, so that they can run again: the lock and its wait, the choice and the walk, the bite.</summary>
        private sealed class Visit : IEnumerator
        {
            private Spider spider = null!;
            private (int x, int y)? fixedCell;
            private int stage;

            public object? Current { get; private set; }

            public Visit Of(Spider visitor, (int x, int y)? cell)
            {
                (spider, fixedCell, stage, Current) = (visitor, cell, 0, null);
                return this;
            }

            public bool MoveNext()
            {
                switch (stage++)
                {
                    case 0:
                        Current = spider.Lock();
                        return true;
                    case 1 when spider.Choose(fixedCell):
                        Current = spider.UntilBitten;
                        return true;
                    case 2:
                        spider.Ujilen(spider.VictimCellPiece);
                        break;
                }

                stage = 3;
                Current = null;
                return false;
            }

            public void Reset() => throw new NotSupportedException();
        }

        // A captive, unbitten hostage drawn uniformly, column by column from the bottom; null without one.
        private (int x, int y)? Draw()
        {
            List<(int x, int y)> captives = [];
            for (int x = 0; x < _items.GetLength(0); x++)
            {
                for (int y = 1; y < _items.GetLength(1); y++)
                {
                    if (HoldsPiece(x, y) && IsCaptive(_items[x, y]))
                    {
                        captives.Add((x, y));
                    }
                }
            }

            return captives.Count == 0 ? null : captives[Board.Random.Range(0, captives.Count)];
        }

        private bool IsCaptive(GridItem? piece) =>
            piece is { id: PieceKind.Hostage1, id2: 0 } && piece.Renderer?.Sprite == hostages.host1;

        private readonly Sequence biting = new();
        private readonly Bites bite = new();

        /// <summary>The three bites.</summary>
        public IEnumerator SpiderBite() => new Bites().Of(this);

        /// <summary>The three bites written out as steps, so that they can run again: 1 s on, 0.1 s off, twice, and a last second on.</summary>
        private sealed class Bites : IEnumerator
        {
            private Spider spider = null!;
            private Animator? animator;
            private int bites;
            private int stage;

            public object? Current { get; private set; }

            public Bites Of(Spider biter)
            {
                (spider, animator, bites, stage, Current) = (biter, null, 0, 0, null);
                return this;
            }

            public bool MoveNext()
            {
                switch (stage)
                {
                    case 0:
                        animator = spider.thisSpider?.GetComponent<Animator>();
                        if (animator is not null)
                        {
                            animator.Enabled = true;
                        }

                        return BiteOn();
                    case 1:
                        animator?.SetBool(BiteParameter, false);
                        if (++bites < 3)
                        {
                            stage = 2;
                            Current = Delay.Seconds(0.1f);
                            return true;
                        }

                        if (animator is not null)
                        {
                            animator.Enabled = false;
                        }

                        spider.biten = true;
                        break;
                    case 2:
                        return BiteOn();
                }

                stage = 3;
                Current = null;
                return false;
            }

            private bool BiteOn()
            {
                animator?.SetBool(BiteParameter, true);
                stage = 1;
                Current = Delay.Seconds(1f);
                return true;
            }

            public void Reset() => throw new NotSupportedException();
        }

        /// <summary>Bites <paramref name="choosen"/> if it is still the chosen captive, then sends the spider out.</summary>
        public void Ujilen(GridItem? choosen)
        {
            if (choosen is not null && choosen == victim && IsCaptive(choosen))
            {
                hostages.Bite(choosen, BiteMoves);
            }

            victim = null;
            destinationSpider = new Vector3(destinationSpider.x, outPosition?.Transform.Position.y ?? destinationSpider.y, 0f);
            goOut = true;
            end = false;
        }

        /// <summary>The spider leaves the stage, the taps are unlocked and the storm's gate opened.</summary>
        public void EndOfSpider()
        {
            (startSpider, stopSpiderBite, biten, goOut) = (false, false, false, false);
            World.Destroy(thisSpider);
            thisSpider = null;
            EndVisit();
        }

        private void EndVisit()
        {
            startAndEndOfSpider = false;
            DesertStormManager2.desertPlay = true;
        }

        // A visit after a turn: the choice, both walks over the whole board's height and the bites.
        public override ModuleWaits StepWaits =>
            new(ChoiceSeconds + 2 * OutHeight(HexLayout.NineColumns) / Speed + BiteSeconds, 5);
    }
}
