/*
 * Runs a level of the gem puzzle on screen, keeping the pooled gem objects in step with the rules
 * in BoardModel. Load builds the screen, and StartLevel must follow before a swipe, since it
 * creates the model. A swipe goes through SwapAsync, which swaps, then clears, drops and refills
 * until no line is left, and at last ends the level or shuffles a stuck board. The model holds the
 * kinds and _grid the matching pieces under the same row and column, so a change to one needs the
 * same change in the other. IsBusy keeps a second swipe out while that sequence awaits its
 * animations.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Threading.Tasks;
using CSF;
using Engine.Assets;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Controls;
using MapEditor;
using Vector2 = System.Numerics.Vector2;

namespace HotFix_Marrowfen
{
    /// <summary>
    /// A level on the puzzle board: swipe a gem onto its neighbour to swap them; lines of three or more
    /// clear with a tween and score, the gems above fall and new ones drop in. The level ends when the
    /// target is reached or the moves run out; the score goes to the leaderboard. Gems come from a pool.
    /// </summary>
    public sealed class BoardScreen
    {
        public const string PoolName = "Gem";
        /// <summary>
        /// A full board takes 36 gems, so 12 are spare. Cleared gems go back before new ones are
        /// fetched, so the board itself holds no more than 36 at a time.
        /// </summary>
        public const int PoolSize = 48;

        /// <summary>Canvas units between cell centres.</summary>
        public const float CellSize = 150f;

        /// <summary>Points for each cleared gem, times the cascade step (1 for the swap's own lines, 2 for the next, ...).</summary>
        public const int PointsPerGem = 20;

        /// <summary>
        /// Tween lengths in seconds. The waits below are derived from them, so a change here keeps
        /// both in step.
        /// </summary>
        private const float SwapTime = 0.16f;
        private const float ClearTime = 0.22f;
        private const float FallTime = 0.28f;

        /// <summary>
        /// Each wait is a little longer than its tween (0.18 for 0.16 seconds), so the gems have
        /// come to rest before the next step changes the board.
        /// </summary>
        private readonly WaitSeconds _swapWait = new WaitSeconds(SwapTime + 0.02f);
        private readonly WaitSeconds _clearWait = new WaitSeconds(ClearTime + 0.02f);
        private readonly WaitSeconds _fallWait = new WaitSeconds(FallTime + 0.04f);
        /// <summary>
        /// The piece shown in each cell, indexed like the model. A cell is null before the first
        /// deal, after ReleaseAll, and between clearing and refilling.
        /// </summary>
        private readonly Piece[,] _grid = new Piece[BoardModel.Size, BoardModel.Size];

        private RectTransform _pieces;
        private SpriteAtlas _atlas;
        private PoolMgr _pool;
        private Text _title;
        private Text _score;
        private Text _moves;
        private Text _goal;
        private SceneObject _result;
        private SceneObject _resultPanel;
        private Text _resultTitle;
        private Text _resultScore;
        private Text _resultUpload;
        private BoardModel _model;
        /// <summary>
        /// Levels started on this screen, counted to vary the seed from one play to the next.
        /// </summary>
        private int _plays;
        /// <summary>
        /// What PostScore returned for the finished level; Refresh picks the upload text by it.
        /// </summary>
        private bool _posted;

        public SceneObject Root { get; private set; }

        public int Level { get; private set; }

        public int Score { get; private set; }

        public int MovesLeft { get; private set; }

        public int Target { get; private set; }

        /// <summary>True while pieces move; swipes are ignored then.</summary>
        public bool IsBusy { get; private set; }

        /// <summary>True once the level ended (the result panel shows).</summary>
        public bool IsFinished { get; private set; }

        public BoardModel Model => _model;

        /// <summary>The score a level asks for.</summary>
        public static int TargetOf(int level) => 400 + 150 * (level - 1);

        /// <summary>The moves a level gives.</summary>
        public static int MovesOf(int level) => 12 + level / 2;

        /// <summary>The number of gem kinds in a level: five at first, six from level 4.</summary>
        public static int KindsOf(int level) => level >= 4 ? 6 : 5;

        /// <summary>The centre of a cell relative to the board's centre, row 0 at the bottom.</summary>
        public static Vector2 CellCenter(int row, int column) =>
            new Vector2((column - (BoardModel.Size - 1) / 2f) * CellSize, (row - (BoardModel.Size - 1) / 2f) * CellSize);

        /// <summary>
        /// A factory, because the assets must be awaited and a constructor cannot do that. Model
        /// stays null until StartLevel is called on the result.
        /// </summary>
        public static async Task<BoardScreen> Load()
        {
            var screen = new BoardScreen();
            screen.Root = await Game.LoadScreen(Game.BoardPath, Game.WindowNode);
            screen._atlas = await Mgr.Assetbundle.LoadSpriteAtlas(Game.GemAtlas);
            SceneObject gem = await Mgr.Assetbundle.LoadTemplate(Game.GemTemplate, "Gem");
            screen._pool = PoolMgr.Create();
            screen._pool.CreatePool(PoolName, PoolSize, PoolSize, gem);
            // The template is handed to CreatePool first and destroyed only afterwards, so the two
            // calls must keep this order.
            EngineObject.Destroy(gem);
            screen.Wire();
            return screen;
        }

        /// <summary>Deals a fresh board for <paramref name="level"/> (1-based) and drops its gems in.</summary>
        public void StartLevel(int level)
        {
            Level = level;
            _plays++;
            Score = 0;
            MovesLeft = MovesOf(level);
            Target = TargetOf(level);
            IsFinished = false;
            _posted = false;
            _result.SetActive(false);
            // The old gems must go back before the new ones are spawned, because Spawn overwrites
            // the grid cells and the former pieces would be lost to the pool.
            ReleaseAll();
            // The play count makes a replay deal another board: level 1 gets seed 7920 as the
            // first play and 7921 when started again straight after.
            _model = new BoardModel(KindsOf(level), level * 7919 + _plays);
            _model.Deal();
            for (int r = 0; r < BoardModel.Size; r++)
            {
                for (int c = 0; c < BoardModel.Size; c++)
                {
                    // Each gem starts six rows above its own cell, so the whole board begins out
                    // of place by its own height.
                    Piece piece = Spawn(r, c, _model[r, c], r + BoardModel.Size);
                    // Higher rows take longer, from 0.28 seconds in row 0 to 0.48 in row 5, so the
                    // bottom row lands first.
                    piece.Rect.DOAnchorPos(CellCenter(r, c), FallTime + 0.04f * r).SetEase(Ease.OutQuad);
                }
            }
            Refresh();
        }

        /// <summary>Shows the level, score, moves and target (and the result) in the player's language.</summary>
        public void Refresh()
        {
            // Does nothing once the screen's root is gone, so a late call does not touch destroyed
            // texts.
            if (!Root.IsAlive())
            {
                return;
            }
            _title.Value = Lang.Format("Map_Level", Level);
            _score.Value = Score.ToString(CultureInfo.InvariantCulture);
            _moves.Value = MovesLeft.ToString(CultureInfo.InvariantCulture);
            _goal.Value = Lang.Format("Board_Target", Target);
            // The result texts depend on Score and _posted, so both must be final before Refresh
            // is called for a finished level.
            if (IsFinished)
            {
                _resultTitle.Value = Lang.Get(Score >= Target ? "Result_Win" : "Result_Lose");
                _resultScore.Value = Lang.Format("Result_Score", Score);
                _resultUpload.Value = Lang.Get(_posted ? "Result_Uploaded" : "Result_NotSignedIn");
            }
        }

        /// <summary>The gem in a cell, or null.</summary>
        public SceneObject PieceAt(int row, int column) => _grid[row, column]?.Object;

        /// <summary>Swaps the gem in a cell with its neighbour in the swipe direction (as the swipe trigger reports it: up is (0, -1)).</summary>
        public Task Swipe(int row, int column, Vector2Int direction)
        {
            // Rows grow upwards but a swipe up has Y of -1, hence the minus: from row 2 an upward
            // swipe gives 2 - (-1) = 3.
            int row2 = row - direction.Y;
            int column2 = column + direction.X;
            // A swipe that cannot be played is dropped, not queued, and returns a finished task.
            if (IsBusy || IsFinished || !BoardModel.Inside(row2, column2) || !BoardModel.Inside(row, column))
            {
                return Task.CompletedTask;
            }
            return SwapAsync(row, column, row2, column2);
        }

        /// <summary>
        /// Plays one swap to its end. The caller must have checked that both cells lie on the board
        /// and that no other swap is running.
        /// </summary>
        private async Task SwapAsync(int row1, int column1, int row2, int column2)
        {
            IsBusy = true;
            try
            {
                Piece a = _grid[row1, column1];
                Piece b = _grid[row2, column2];
                MoveTo(a, row2, column2, SwapTime);
                MoveTo(b, row1, column1, SwapTime);
                // Model and grid change together before the wait, while the gems are still
                // sliding, so both already describe the board as it will look.
                _model.Swap(row1, column1, row2, column2);
                _grid[row1, column1] = b;
                _grid[row2, column2] = a;
                await _swapWait;
                List<BoardModel.Cell> lines = _model.FindLines();
                // The model is asked only after the gems have visibly changed places. A swap
                // without a line is undone in model, grid and picture alike and costs no move.
                if (lines.Count == 0)
                {
                    // Not a match: the gems go back.
                    _model.Swap(row1, column1, row2, column2);
                    _grid[row1, column1] = a;
                    _grid[row2, column2] = b;
                    MoveTo(a, row1, column1, SwapTime);
                    MoveTo(b, row2, column2, SwapTime);
                    await _swapWait;
                    return;
                }
                // One swap costs one move, however many cascades follow.
                MovesLeft--;
                int cascade = 1;
                while (lines.Count > 0)
                {
                    // FindLines lists a cell once even where two lines cross, so no gem scores
                    // twice in one step. Three gems followed by a cascade of four give 3 * 20 * 1
                    // + 4 * 20 * 2 = 220 points.
                    Score += lines.Count * PointsPerGem * cascade;
                    await ClearLines(lines);
                    await FallAndRefill();
                    lines = _model.FindLines();
                    cascade++;
                }
                Refresh();
                // Checked only after the cascades have settled, so points from the last move still
                // count towards the target.
                if (Score >= Target || MovesLeft <= 0)
                {
                    await Finish();
                }
                else if (!_model.HasMove())
                {
                    // Without a possible swap the player would be stuck. The pieces stay where
                    // they are and only take over the picture and kind the model now has for their
                    // cell; the grid is full here, as the refill has just run.
                    _model.Shuffle();
                    for (int r = 0; r < BoardModel.Size; r++)
                    {
                        for (int c = 0; c < BoardModel.Size; c++)
                        {
                            _grid[r, c].Image.Sprite = GemSprite(_model[r, c]);
                            _grid[r, c].Kind = _model[r, c];
                        }
                    }
                }
            }
            finally
            {
                // Runs on the early return and on an exception too, so the board cannot stay
                // locked. After a finished level it waits for the result panel's animation.
                IsBusy = false;
            }
        }

        /// <summary>
        /// Animates the matched gems away, then empties their cells in model and grid.
        /// FallAndRefill must follow, since the cells are left with null pieces.
        /// </summary>
        private async Task ClearLines(List<BoardModel.Cell> lines)
        {
            for (int i = 0; i < lines.Count; i++)
            {
                Piece piece = _grid[lines[i].Row, lines[i].Column];
                // Growing takes 35 percent of ClearTime and shrinking the other 65, so together
                // they last as long as the fade. The variable is declared inside the loop, so each
                // callback shrinks its own gem.
                _ = piece.Object.Transform.DOScale(1.25f, ClearTime * 0.35f).SetEase(Ease.OutQuad)
                    .OnComplete(() => piece.Object.Transform.DOScale(0f, ClearTime * 0.65f).SetEase(Ease.InBack));
                _ = piece.Image.DOFade(0f, ClearTime).SetEase(Ease.InQuad);
            }
            _score.Value = Score.ToString(CultureInfo.InvariantCulture);
            _ = _score.Transform.DOScale(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo);
            // The gems return to the pool only after this wait; earlier, they would vanish in the
            // middle of the animation.
            await _clearWait;
            _model.Clear(lines);
            for (int i = 0; i < lines.Count; i++)
            {
                Release(_grid[lines[i].Row, lines[i].Column]);
                _grid[lines[i].Row, lines[i].Column] = null;
            }
        }

        private async Task FallAndRefill()
        {
            // The falls come bottom first within a column, so a target cell is already free when
            // its piece arrives. With rows 1 and 2 cleared, the moves are 3 to 1, 4 to 2 and 5 to
            // 3; taken from the top, 5 to 3 would overwrite the piece still in row 3.
            List<BoardModel.Fall> falls = _model.Collapse();
            for (int i = 0; i < falls.Count; i++)
            {
                BoardModel.Fall fall = falls[i];
                Piece piece = _grid[fall.FromRow, fall.Column];
                _grid[fall.FromRow, fall.Column] = null;
                _grid[fall.ToRow, fall.Column] = piece;
                piece.Row = fall.ToRow;
                MoveTo(piece, fall.ToRow, fall.Column, FallTime, Ease.OutBounce);
            }
            List<BoardModel.Cell> added = _model.Refill();
            // Counts the new gems per column so that they queue above the board without
            // overlapping. Three new gems for rows 3, 4 and 5 start at rows 6, 7 and 8, and each
            // falls three rows.
            var above = new int[BoardModel.Size];
            for (int i = 0; i < added.Count; i++)
            {
                BoardModel.Cell cell = added[i];
                Piece piece = Spawn(cell.Row, cell.Column, _model[cell.Row, cell.Column], BoardModel.Size + above[cell.Column]);
                above[cell.Column]++;
                MoveTo(piece, cell.Row, cell.Column, FallTime, Ease.OutBounce);
            }
            // One wait is enough for all gems, because every fall takes FallTime whatever its
            // distance.
            await _fallWait;
        }

        private async Task Finish()
        {
            // Must be set before Refresh, which fills in the result texts only for a finished
            // level.
            IsFinished = true;
            bool won = Score >= Target;
            if (won)
            {
                Game.Services.LevelCleared(Level);
            }
            // The score is posted after a lost level as well; only LevelCleared is reserved for a
            // win.
            _posted = Game.Services.PostScore(Score);
            Refresh();
            _result.SetActive(true);
            await Mgr.UI.UIAnim(_resultPanel, EUIAnim.ScaleIn);
        }

        /// <summary>
        /// Takes a gem from the pool and enters it in the grid at row and column, while startRow
        /// only sets where its picture begins. The model is not touched and must already hold the
        /// kind; the caller starts the tween into the cell.
        /// </summary>
        private Piece Spawn(int row, int column, int kind, int startRow)
        {
            SceneObject go = _pool.Get(PoolName);
            var piece = new Piece
            {
                Object = go,
                Rect = go.RectTransform,
                Image = go.GetComponent<Image>(),
                Row = row,
                Column = column,
                Kind = kind,
            };
            go.Name = "Gem";
            piece.Rect.SetParent(_pieces, false);
            // A cleared gem returns to the pool shrunk and faded out, so scale and colour must be
            // reset here or it would come back invisible.
            piece.Rect.LocalScale = System.Numerics.Vector3.One;
            piece.Rect.AnchoredPosition = CellCenter(startRow, column);
            piece.Image.Sprite = GemSprite(kind);
            piece.Image.Color = Color.White;
            DragDirEventTrigger trigger = go.GetComponent<DragDirEventTrigger>();
            // The handler reads the piece's row and column at the time of the swipe, so it stays
            // right after the gem has moved.
            trigger.onDrag = direction => Game.Run(Swipe(piece.Row, piece.Column, direction));
            _grid[row, column] = piece;
            return piece;
        }

        /// <summary>
        /// Hands a gem back to the pool, skipping empty cells and destroyed objects. The grid cell
        /// is left as it is, so the caller must clear it.
        /// </summary>
        private void Release(Piece piece)
        {
            if (piece == null || !piece.Object.IsAlive())
            {
                return;
            }
            // A tween still running would go on moving or scaling the object after the pool has
            // given it out again.
            DOTween.Kill(piece.Rect);
            DOTween.Kill(piece.Object.Transform);
            piece.Object.GetComponent<DragDirEventTrigger>().onDrag = null;
            _pool.Release(PoolName, piece.Object);
        }

        private void ReleaseAll()
        {
            for (int r = 0; r < BoardModel.Size; r++)
            {
                for (int c = 0; c < BoardModel.Size; c++)
                {
                    Release(_grid[r, c]);
                    _grid[r, c] = null;
                }
            }
        }

        /// <summary>
        /// Sets the piece's cell at once and lets only the picture follow over time. Grid and model
        /// are left to the caller.
        /// </summary>
        private static void MoveTo(Piece piece, int row, int column, float time, Ease ease = Ease.OutQuad)
        {
            piece.Row = row;
            piece.Column = column;
            piece.Rect.DOAnchorPos(CellCenter(row, column), time).SetEase(ease);
        }

        /// <summary>
        /// The atlas names its sprites by the kind's number, so kind 3 is looked up as "3".
        /// </summary>
        private Sprite GemSprite(int kind) => _atlas.GetSprite(kind.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// Looks up the controls by their paths in the screen's hierarchy, so renaming or moving a
        /// node there needs the same change here. Load calls it once, after Root is set.
        /// </summary>
        private void Wire()
        {
            Transform t = Root.Transform;
            _pieces = (RectTransform)t.Find("Board/Pieces");
            _title = t.Find("TopBar/Title").SceneObject.GetComponent<Text>();
            _score = t.Find("ScoreBox/Value").SceneObject.GetComponent<Text>();
            _moves = t.Find("MovesBox/Value").SceneObject.GetComponent<Text>();
            _goal = t.Find("Goal").SceneObject.GetComponent<Text>();
            _result = t.Find("ResultPanel").SceneObject;
            // The outer object is switched on and off as a whole, while the inner panel is the one
            // that gets the opening animation.
            _resultPanel = _result.Transform.Find("Panel").SceneObject;
            _resultTitle = _resultPanel.Transform.Find("Title").SceneObject.GetComponent<Text>();
            _resultScore = _resultPanel.Transform.Find("Score").SceneObject.GetComponent<Text>();
            _resultUpload = _resultPanel.Transform.Find("Upload").SceneObject.GetComponent<Text>();
            t.Find("TopBar/BtnBack").SceneObject.GetComponent<Button>().AddClick(OnBack);
            _resultPanel.Transform.Find("BtnAgain").SceneObject.GetComponent<Button>().AddClick(OnAgain);
            _resultPanel.Transform.Find("BtnRank").SceneObject.GetComponent<Button>().AddClick(OnRank);
            _resultPanel.Transform.Find("BtnMap").SceneObject.GetComponent<Button>().AddClick(OnBack);
        }

        private void OnAgain() => StartLevel(Level);

        private static void OnRank() => Game.Services.ShowLeaderboard();

        /// <summary>Back to the world map, unless a move is still playing out.</summary>
        public void Back()
        {
            if (!IsBusy)
            {
                // The gems go back to the pool before the map opens, which also stops tweens left
                // over from the opening drop.
                ReleaseAll();
                Game.Run(Game.OpenMap());
            }
        }

        private void OnBack() => Back();

        /// <summary>A gem on the board.</summary>
        private sealed class Piece
        {
            /// <summary>
            /// Object, Rect and Image belong to the same pooled gem and are kept here to spare
            /// repeated lookups. Row and Column name the cell the gem is heading for, even while
            /// its picture is still on the way.
            /// </summary>
            public SceneObject Object;
            public RectTransform Rect;
            public Image Image;
            public int Row;
            public int Column;
            public int Kind;
        }
    }
}
