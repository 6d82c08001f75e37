/*
 * Wraps children into equal cells, with the column count taken from Columns. GetSize reports the
 * room the grid asks for and Arrange places the children; both call CollectChildren first and
 * share Columns, so at the same width they agree on the rows.
 */
namespace Pounce.Engine;

/// <summary>Children in a grid of equal cells, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum ConstraintMode
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    [Content] private Vector2 _cellSize = new(100, 100);
    [Content] private Vector2 _spacing;
    [Content] private ConstraintMode _constraint;
    [Content] private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public ConstraintMode Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// The minimum of 1 keeps the division in Columns away from zero.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    private int Columns(int count, float width)
    {
        if (count == 0) return 1;
        // Fixed rows round up: 7 children in 3 rows need 3 columns. Flexible adds one spacing
        // because the last column has none after it: width 320, cell 100, spacing 10 gives 330 /
        // 110 = 3. The 0.001 absorbs float error at an exact fit.
        return _constraint switch
        {
            ConstraintMode.FixedColumnCount => _constraintCount,
            ConstraintMode.FixedRowCount => Math.Max(1, (count + _constraintCount - 1) / _constraintCount),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X))),
        };
    }

    internal override float GetSize(int axis, int kind)
    {
        CollectChildren();
        var n = Children.Count;
        if (kind == 2) return 0;
        if (axis == 0)
        {
            // Flexible prefers a near-square grid, so 7 children ask for 3 columns; its minimum is
            // a single column.
            var cols = _constraint == ConstraintMode.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n, 0);
            if (kind == 0 && _constraint == ConstraintMode.Flexible) cols = 1;
            return Padding.Horizontal + cols * _cellSize.X + Math.Max(0, cols - 1) * _spacing.X;
        }
        // Height follows from the current width, so the width must be set before this is asked.
        var c = Columns(n, RectTransform.Rect.Width);
        var rows = Math.Max(1, (n + c - 1) / c);
        return Padding.Vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
    }

    internal override void Arrange()
    {
        CollectChildren();
        var n = Children.Count;
        if (n == 0) return;
        // Capping at the child count makes alignment work on occupied columns only.
        var cols = Math.Min(Columns(n, RectTransform.Rect.Width), n);
        var rows = (n + cols - 1) / cols;
        var required = new Vector2(cols * _cellSize.X + (cols - 1) * _spacing.X, rows * _cellSize.Y + (rows - 1) * _spacing.Y);
        var startX = StartOffset(0, required.X);
        var startY = StartOffset(1, required.Y);
        for (var i = 0; i < n; i++)
        {
            var col = i % cols;
            var row = i / cols;
            var child = Children[i];
            SetChildAlongAxis(child, 0, startX + col * (_cellSize.X + _spacing.X), _cellSize.X);
            SetChildAlongAxis(child, 1, startY + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
        }
    }
}
