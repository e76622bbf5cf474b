using System;
using System.Collections.Generic;

namespace HotFix_Marrowfen
{
    /// <summary>
    /// The puzzle board's rules: a square grid of gem kinds (row 0 at the bottom), swaps, lines of three
    /// or more of one kind, pieces falling into the gaps and new ones from above.
    /// </summary>
    public sealed class BoardModel
    {
        /// <summary>Cells per side.</summary>
        public const int Size = 6;

        /// <summary>The kind of an empty cell.</summary>
        public const int Empty = 0;

        private readonly int[,] _kinds = new int[Size, Size];
        private readonly Random _random;

        /// <param name="kindCount">Number of gem kinds in play, 3 to 12 (kinds 1 to <paramref name="kindCount"/>).</param>
        /// <param name="seed">Seed of the board's random sequence, so a level deals the same board every time.</param>
        public BoardModel(int kindCount, int seed)
        {
            if (kindCount < 3 || kindCount > 12)
            {
                throw new ArgumentOutOfRangeException(nameof(kindCount), kindCount, "a board needs 3 to 12 kinds of gems");
            }
            KindCount = kindCount;
            _random = new Random(seed);
        }

        public int KindCount { get; }

        /// <summary>The kind in a cell (<see cref="Empty"/> for none).</summary>
        public int this[int row, int column]
        {
            get => _kinds[row, column];
            set => _kinds[row, column] = value;
        }

        public static bool Inside(int row, int column) => row >= 0 && row < Size && column >= 0 && column < Size;

        /// <summary>Deals a full board with no line yet and at least one swap that makes one.</summary>
        public void Deal()
        {
            do
            {
                for (int r = 0; r < Size; r++)
                {
                    for (int c = 0; c < Size; c++)
                    {
                        _kinds[r, c] = KindWithoutLine(r, c);
                    }
                }
            }
            while (!HasMove());
        }

        /// <summary>Swaps two cells.</summary>
        public void Swap(int row1, int column1, int row2, int column2)
        {
            int k = _kinds[row1, column1];
            _kinds[row1, column1] = _kinds[row2, column2];
            _kinds[row2, column2] = k;
        }

        /// <summary>Every cell that lies in a horizontal or vertical line of three or more of one kind, each once, bottom row first.</summary>
        public List<Cell> FindLines()
        {
            var marked = new bool[Size, Size];
            for (int r = 0; r < Size; r++)
            {
                for (int c = 0; c < Size; c++)
                {
                    int k = _kinds[r, c];
                    if (k == Empty)
                    {
                        continue;
                    }
                    if (c + 2 < Size && _kinds[r, c + 1] == k && _kinds[r, c + 2] == k)
                    {
                        for (int i = c; i < Size && _kinds[r, i] == k; i++)
                        {
                            marked[r, i] = true;
                        }
                    }
                    if (r + 2 < Size && _kinds[r + 1, c] == k && _kinds[r + 2, c] == k)
                    {
                        for (int i = r; i < Size && _kinds[i, c] == k; i++)
                        {
                            marked[i, c] = true;
                        }
                    }
                }
            }
            var cells = new List<Cell>();
            for (int r = 0; r < Size; r++)
            {
                for (int c = 0; c < Size; c++)
                {
                    if (marked[r, c])
                    {
                        cells.Add(new Cell(r, c));
                    }
                }
            }
            return cells;
        }

        /// <summary>Empties the cells.</summary>
        public void Clear(List<Cell> cells)
        {
            for (int i = 0; i < cells.Count; i++)
            {
                _kinds[cells[i].Row, cells[i].Column] = Empty;
            }
        }

        /// <summary>Lets every piece fall into the empty cells below it; returns the moves, column by column, bottom first.</summary>
        public List<Fall> Collapse()
        {
            var falls = new List<Fall>();
            for (int c = 0; c < Size; c++)
            {
                int target = 0;
                for (int r = 0; r < Size; r++)
                {
                    if (_kinds[r, c] == Empty)
                    {
                        continue;
                    }
                    if (r != target)
                    {
                        _kinds[target, c] = _kinds[r, c];
                        _kinds[r, c] = Empty;
                        falls.Add(new Fall(c, r, target));
                    }
                    target++;
                }
            }
            return falls;
        }

        /// <summary>Fills every empty cell with a new random gem; returns the filled cells, column by column, bottom first.</summary>
        public List<Cell> Refill()
        {
            var cells = new List<Cell>();
            for (int c = 0; c < Size; c++)
            {
                for (int r = 0; r < Size; r++)
                {
                    if (_kinds[r, c] == Empty)
                    {
                        _kinds[r, c] = 1 + _random.Next(KindCount);
                        cells.Add(new Cell(r, c));
                    }
                }
            }
            return cells;
        }

        /// <summary>Whether some swap of two neighbours makes a line.</summary>
        public bool HasMove() => FindMove(out _, out _);

        /// <summary>The first swap (scanning from the bottom left) that makes a line: a cell and its right or upper neighbour.</summary>
        public bool FindMove(out Cell from, out Cell to)
        {
            for (int r = 0; r < Size; r++)
            {
                for (int c = 0; c < Size; c++)
                {
                    if (c + 1 < Size && MakesLine(r, c, r, c + 1))
                    {
                        from = new Cell(r, c);
                        to = new Cell(r, c + 1);
                        return true;
                    }
                    if (r + 1 < Size && MakesLine(r, c, r + 1, c))
                    {
                        from = new Cell(r, c);
                        to = new Cell(r + 1, c);
                        return true;
                    }
                }
            }
            from = default;
            to = default;
            return false;
        }

        /// <summary>Deals the gems on the board anew in a random order until there is no line and there is a move.</summary>
        public void Shuffle()
        {
            var kinds = new List<int>();
            for (int r = 0; r < Size; r++)
            {
                for (int c = 0; c < Size; c++)
                {
                    kinds.Add(_kinds[r, c]);
                }
            }
            for (int attempt = 0; attempt < 100; attempt++)
            {
                for (int i = kinds.Count - 1; i > 0; i--)
                {
                    int j = _random.Next(i + 1);
                    int k = kinds[i];
                    kinds[i] = kinds[j];
                    kinds[j] = k;
                }
                for (int i = 0; i < kinds.Count; i++)
                {
                    _kinds[i / Size, i % Size] = kinds[i];
                }
                if (FindLines().Count == 0 && HasMove())
                {
                    return;
                }
            }
            Deal();
        }

        private bool MakesLine(int row1, int column1, int row2, int column2)
        {
            if (_kinds[row1, column1] == _kinds[row2, column2])
            {
                return false;
            }
            Swap(row1, column1, row2, column2);
            bool line = LineThrough(row1, column1) || LineThrough(row2, column2);
            Swap(row1, column1, row2, column2);
            return line;
        }

        private bool LineThrough(int row, int column)
        {
            int k = _kinds[row, column];
            if (k == Empty)
            {
                return false;
            }
            return Run(row, column, 0, 1, k) + Run(row, column, 0, -1, k) >= 2 || Run(row, column, 1, 0, k) + Run(row, column, -1, 0, k) >= 2;
        }

        private int Run(int row, int column, int dr, int dc, int kind)
        {
            int n = 0;
            for (int r = row + dr, c = column + dc; Inside(r, c) && _kinds[r, c] == kind; r += dr, c += dc)
            {
                n++;
            }
            return n;
        }

        private int KindWithoutLine(int row, int column)
        {
            while (true)
            {
                int k = 1 + _random.Next(KindCount);
                bool horizontal = column >= 2 && _kinds[row, column - 1] == k && _kinds[row, column - 2] == k;
                bool vertical = row >= 2 && _kinds[row - 1, column] == k && _kinds[row - 2, column] == k;
                if (!horizontal && !vertical)
                {
                    return k;
                }
            }
        }

        /// <summary>A board cell.</summary>
        public struct Cell
        {
            public Cell(int row, int column)
            {
                Row = row;
                Column = column;
            }

            public int Row { get; }

            public int Column { get; }
        }

        /// <summary>A piece falling in a column from one row to a lower one.</summary>
        public struct Fall
        {
            public Fall(int column, int fromRow, int toRow)
            {
                Column = column;
                FromRow = fromRow;
                ToRow = toRow;
            }

            public int Column { get; }

            public int FromRow { get; }

            public int ToRow { get; }
        }
    }
}
