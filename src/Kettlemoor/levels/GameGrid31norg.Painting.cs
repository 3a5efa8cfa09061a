using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

public partial class GameGrid31norg
{
    /// <summary>
    /// The hidden painting: three picture parts behind four covering cells, (5, Y), (6, Y), (6, Y - 1) and
    /// (7, Y - 1), with Y drawn from 3 to 9 one second after the start. Every shot run makes the piece standing in its
    /// lowest cell after the refill transparent (alpha 0) and gives it a kind of its own from 1000 up, so it never
    /// joins a run and a blast takes it for nothing (the ultra bonus's ghost-safe clear scores it as any piece and
    /// tints its cell's new piece). A part shows while one of its cells holds a transparent piece and hides
    /// again once they are all covered by opaque pieces; the counter reads "Parts revealed: n/3", and the goal is met,
    /// for good, once all three show at once. The rebuild lays a transparent piece's cell with a random bandit made
    /// transparent again under the next kind, so what is revealed stays revealed and no cell is left empty.
    /// </summary>
    public sealed class Painting : BoardModule<GameGrid31norg>
    {
        /// <summary>The snapshot code of every transparent piece.</summary>
        public const int PaintedCode = PieceKind.FirstPaintingCell;

        /// <summary>Seconds from the start to the drawing of the covering cells.</summary>
        public const float PlaceSeconds = 1f;

        /// <summary>The lowest and highest row Y the covering cells are drawn on.</summary>
        public const int LowestRow = 3, HighestRow = 9;

        public const int Parts = 3;

        public Painting(GameGrid31norg board, SnapshotRebuild<GameGrid31norg> snapshot)
            : base(board, ModuleSlot.LevelEnd) =>
            snapshot.Remake(PaintedCode, (b, x, y) => MakeTransperant(b.InstantiateCandy(x, y)));

        /// <summary>The three picture parts behind the board, wired by the scene.</summary>
        public GameObject? painting1, painting2, painting3;

        /// <summary>The "Parts revealed" line.</summary>
        public Text? chamtext;

        /// <summary>The kind the next transparent piece gets.</summary>
        public int idto = PieceKind.FirstPaintingCell;

        /// <summary>All three parts have shown at once; never cleared in the scene.</summary>
        public bool paintReady;

        /// <summary>The four covering cells; all (0, 0), a dead cell, until they are drawn.</summary>
        public (int x, int y)[] Cells { get; } = new (int x, int y)[4];

        /// <summary>The "Parts revealed" line and the three parts behind the board, hidden.</summary>
        public override void BuildSceneParts(LevelSceneKit kit)
        {
            chamtext = LevelSceneBuilder.Label(kit.Hud, "chamtext", GoalColumn.MiddleX, kit.NextGoalRow(), "Parts revealed: 0/3").GetComponent<Text>()!;
            painting1 = Part(1);
            painting2 = Part(2);
            painting3 = Part(3);
        }

        // Behind the pieces, hidden until a transparent piece uncovers it; the size of a piece, so that it shows
        // only where a piece made way for it.
        private static GameObject Part(int number)
        {
            var part = new GameObject("painting" + Format.Number(number));
            part.Transform.LocalScale = new Vector3(LevelSceneBuilder.Cell, LevelSceneBuilder.Cell, 1f);
            SpriteRenderer renderer = part.AddComponent<SpriteRenderer>();
            renderer.Sprite = Resources.LoadSprite(PaintingResources.Part(number));
            renderer.SortingOrder = -5;
            part.SetActive(false);
            return part;
        }

        public override void Started() => Board.StartSequence(PutPainting());

        /// <summary>Hides the parts, and a second later draws the covering cells and puts the parts behind them.</summary>
        public IEnumerator PutPainting()
        {
            ShowParts(false, false, false);
            yield return Delay.Seconds(PlaceSeconds);
            Place(Board.Random.Range(LowestRow, HighestRow + 1));
        }

        /// <summary>Sets the covering cells on row <paramref name="y"/> and the one below, and the parts behind them.</summary>
        public void Place(int y)
        {
            Cells[0] = (5, y);
            Cells[1] = (6, y);
            Cells[2] = (6, y - 1);
            Cells[3] = (7, y - 1);
            Placed = true;
            GridItem[,] items = _items;
            Vector3 first = items[5, y].Transform.Position, last = items[7, y - 1].Transform.Position;
            Put(painting1, first);
            Put(painting3, new Vector3(last.x, first.y, last.z));
            Put(painting2, new Vector3((first.x + last.x) / 2f, first.y, first.z));
        }

        private static void Put(GameObject? part, Vector3 position)
        {
            if (part is not null)
            {
                part.Transform.Position = position;
            }
        }

        /// <summary>Makes a piece transparent under a kind of its own.</summary>
        public GridItem MakeTransperant(GridItem piece)
        {
            if (piece.Renderer is { } renderer)
            {
                renderer.Color = renderer.Color.WithAlpha(0f);
            }

            piece.id = idto++;
            return piece;
        }

        /// <summary>Makes the piece in a cell transparent, if the cell holds one.</summary>
        public void MakeTransperant(int x, int y)
        {
            if (HoldsPiece(x, y))
            {
                MakeTransperant(_items[x, y]);
            }
        }

        public override void RunRefilled(MatchInfo run) => MakeTransperant(run.matchStartingX, run.matchStartingY);

        /// <summary>The covering cells have been drawn.</summary>
        public bool Placed { get; private set; }

        /// <summary>Which parts show now: none before the cells are drawn or while a covering cell is empty.</summary>
        public (bool first, bool second, bool third)? Revealed()
        {
            if (!Placed)
            {
                return null;
            }

            foreach ((int x, int y) in Cells)
            {
                if (!HoldsPiece(x, y))
                {
                    return null;
                }
            }

            return (Clear(0), Clear(1) || Clear(2), Clear(3));
        }

        private bool Clear(int cell) => IsInvisible(_items[Cells[cell].x, Cells[cell].y]);

        /// <summary>How many parts show.</summary>
        public int RevealedCount => Revealed() is { } shown ? (shown.first ? 1 : 0) + (shown.second ? 1 : 0) + (shown.third ? 1 : 0) : 0;

        public override void FrameStep()
        {
            if (canPlay)
            {
                ChamtextyPaint();
                CheckForReady();
            }

            CheckToShow();
        }

        // A player who taps again in the first frame input opens leaves no frame with input open in which to look:
        // the board at rest after every move is looked at too, so a painting revealed by a move is never missed.
        public override void TurnEnded(MoveKind kind, MoveOutcome outcome)
        {
            ChamtextyPaint();
            CheckForReady();
        }

        /// <summary>Shows each part exactly while one of its cells holds a transparent piece.</summary>
        public void CheckToShow()
        {
            if (Revealed() is { } shown)
            {
                ShowParts(shown.first, shown.second, shown.third);
            }
        }

        private int shownCount = -1;

        /// <summary>The counter line (written only when the count changes).</summary>
        public void ChamtextyPaint()
        {
            int count = RevealedCount;
            if (chamtext is not null && count != shownCount)
            {
                shownCount = count;
                chamtext.Value = "Parts revealed: " + Format.Number(count) + "/" + Format.Number(Parts);
            }
        }

        public void CheckForReady() => paintReady |= RevealedCount == Parts;

        public override bool GoalMet => paintReady;

        private void ShowParts(bool first, bool second, bool third)
        {
            painting1?.SetActive(first);
            painting2?.SetActive(second);
            painting3?.SetActive(third);
        }
    }
}
