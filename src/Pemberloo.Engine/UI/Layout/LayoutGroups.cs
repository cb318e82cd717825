using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>Space kept free inside a layout group's rectangle, in its local units.</summary>
public struct RectOffset(int left, int right, int top, int bottom)
{
    public int left = left, right = right, top = top, bottom = bottom;

    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;
}

/// <summary>Overrides what a layout group reads from a child. Negative values mean "not set".</summary>
public sealed class LayoutElement : UiBehaviour
{
    /// <summary>The child is left where it is and takes no space.</summary>
    public bool ignoreLayout;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    /// <summary>Share of spare space the child takes when its group controls sizes.</summary>
    public float flexibleWidth = -1f;
    public float flexibleHeight = -1f;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to its preferred size (of its layout group, text or image) on the chosen axes, each layout pass.</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal override void OnLayoutPass()
    {
        var rt = rectTransform;
        if (horizontalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, LayoutUtility.GetPreferredSize(rt, 0));
        if (verticalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, LayoutUtility.GetPreferredSize(rt, 1));
    }
}

/// <summary>What layout reads from rectangles.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred size of <paramref name="rt"/> along <paramref name="axis"/> (0 width, 1 height): a layout
    /// element's value when set, else its layout group's (padding plus children), else its graphic's
    /// (text size, sprite size), else 0.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var list = rt.gameObject.ComponentList;
        LayoutGroup? group = null;
        Graphic? graphic = null;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case LayoutElement { enabled: true } e:
                    var v = axis == 0 ? e.preferredWidth : e.preferredHeight;
                    if (v >= 0f) return v;
                    break;
                case LayoutGroup { enabled: true } g:
                    group ??= g;
                    break;
                case Graphic { enabled: true } gr:
                    graphic ??= gr;
                    break;
            }
        }
        if (group is not null) return group.GetPreferredSize(axis);
        return graphic?.GetPreferredSize(axis) ?? 0f;
    }

    /// <summary>The flexible share of a child (0 when none is set).</summary>
    internal static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var e = rt.gameObject.GetComponent<LayoutElement>();
        if (e is null || !e.enabled) return 0f;
        var v = axis == 0 ? e.flexibleWidth : e.flexibleHeight;
        return v > 0f ? v : 0f;
    }

    /// <summary>The size a child counts with when its group does not control it: what a fitter will give it, or its rectangle.</summary>
    internal static float GetCurrentSize(RectTransform rt, int axis)
    {
        var fitter = rt.gameObject.GetComponent<ContentSizeFitter>();
        if (fitter is { enabled: true } && (axis == 0 ? fitter.horizontalFit : fitter.verticalFit) == FitMode.PreferredSize)
            return GetPreferredSize(rt, axis);
        return RectTransform.Get(rt.rect.size, axis);
    }

    internal static bool IgnoresLayout(RectTransform rt)
    {
        var e = rt.gameObject.GetComponent<LayoutElement>();
        return e is { enabled: true, ignoreLayout: true };
    }
}

/// <summary>
/// Base of the layout groups: each layout pass it places its active children (those without an ignoring
/// <see cref="LayoutElement"/>) inside its rectangle minus <see cref="padding"/>, anchoring each to its
/// upper-left corner. The block of children is placed by <see cref="childAlignment"/> when it is smaller
/// than the space.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NotCopied] private readonly List<RectTransform> _children = new();

    internal override void OnLayoutPass()
    {
        CollectChildren(_children);
        if (_children.Count > 0) Arrange(_children);
    }

    /// <summary>The group's preferred size along an axis (0 width, 1 height).</summary>
    public abstract float GetPreferredSize(int axis);

    internal abstract void Arrange(List<RectTransform> children);

    protected void CollectChildren(List<RectTransform> into)
    {
        into.Clear();
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rt || !rt.gameObject.activeSelf || rt.destroyed || LayoutUtility.IgnoresLayout(rt)) continue;
            into.Add(rt);
        }
    }

    // Size questions nest (a group asks its child groups), so each takes a list from a pool.
    private static readonly Stack<List<RectTransform>> Pool = new();

    /// <summary>The children for a size question, in a pooled list; hand it back with <see cref="ReturnList"/>.</summary>
    protected List<RectTransform> RentChildren()
    {
        var list = Pool.Count > 0 ? Pool.Pop() : new List<RectTransform>();
        CollectChildren(list);
        return list;
    }

    protected static void ReturnList(List<RectTransform> list)
    {
        list.Clear();
        Pool.Push(list);
    }

    /// <summary>Fraction of spare space before the block along an axis: x from the left, y from the top.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        var a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    protected float PaddingStart(int axis) => axis == 0 ? padding.left : padding.top;
    protected float PaddingTotal(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    protected static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary>
/// Lays children out in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>)
/// with <see cref="spacing"/> between them. When the group controls a child size on an axis, it sets the
/// child to its preferred size; spare space along the row goes to children with a flexible share (every
/// child when <c>childForceExpand…</c> is set), and across the row a forced child fills the row. When it does
/// not control a size, the child keeps its own, and a forced expand only widens the child's cell.
/// All four switches are off by default: a group then only places its children.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;
    /// <summary>Lays the children out last to first.</summary>
    public bool reverseArrangement;

    [NotCopied] private float[] _sizes = new float[8];
    [NotCopied] private float[] _cells = new float[8];

    protected abstract bool isVertical { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Forces(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float ChildSize(RectTransform child, int axis) =>
        Controls(axis) ? Finite(LayoutUtility.GetPreferredSize(child, axis)) : LayoutUtility.GetCurrentSize(child, axis);

    public override float GetPreferredSize(int axis)
    {
        var children = RentChildren();
        var main = isVertical ? 1 : 0;
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var s = ChildSize(children[i], axis);
            total = axis == main ? total + s : MathF.Max(total, s);
        }
        if (axis == main && children.Count > 1) total += spacing * (children.Count - 1);
        ReturnList(children);
        return total + PaddingTotal(axis);
    }

    internal override void Arrange(List<RectTransform> children)
    {
        var n = children.Count;
        if (_sizes.Length < n)
        {
            _sizes = new float[Math.Max(n, _sizes.Length * 2)];
            _cells = new float[_sizes.Length];
        }
        var main = isVertical ? 1 : 0;
        var cross = 1 - main;
        var r = rectTransform.rect;

        // Along the row.
        var inner = RectTransform.Get(r.size, main) - PaddingTotal(main);
        var used = spacing * (n - 1);
        var flexTotal = 0f;
        for (var i = 0; i < n; i++)
        {
            _sizes[i] = ChildSize(children[i], main);
            used += _sizes[i];
            var flex = Controls(main) ? LayoutUtility.GetFlexibleSize(children[i], main) : 0f;
            if (Forces(main)) flex = MathF.Max(flex, 1f);
            _cells[i] = flex;
            flexTotal += flex;
        }
        var spare = inner - used;
        var start = PaddingStart(main);
        if (spare > 0f && flexTotal > 0f)
        {
            for (var i = 0; i < n; i++) _cells[i] = _sizes[i] + spare * _cells[i] / flexTotal;
        }
        else
        {
            for (var i = 0; i < n; i++) _cells[i] = _sizes[i];
            start += spare * AlignmentOnAxis(main);
        }

        // Across the row.
        var crossInner = RectTransform.Get(r.size, cross) - PaddingTotal(cross);
        var pos = start;
        for (var k = 0; k < n; k++)
        {
            var i = reverseArrangement ? n - 1 - k : k;
            var child = children[i];
            var mainSize = Controls(main) ? _cells[i] : _sizes[i];
            var mainPos = pos + (_cells[i] - mainSize) * AlignmentOnAxis(main);
            float crossSize;
            if (Controls(cross))
                crossSize = Forces(cross) ? crossInner : MathF.Min(crossInner, Finite(LayoutUtility.GetPreferredSize(child, cross)));
            else crossSize = LayoutUtility.GetCurrentSize(child, cross);
            crossSize = MathF.Max(crossSize, 0f);
            var crossPos = PaddingStart(cross) + (crossInner - crossSize) * AlignmentOnAxis(cross);
            if (main == 0) child.SetInsetFromTopLeft(mainPos, mainSize, crossPos, crossSize);
            else child.SetInsetFromTopLeft(crossPos, crossSize, mainPos, mainSize);
            pos += _cells[i] + spacing;
        }
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays its children out in cells of <see cref="cellSize"/>, row by row from the upper left, with
/// <see cref="spacing"/> between cells. The number of columns is as many as fit the width
/// (<see cref="GridConstraint.Flexible"/>) or fixed by <see cref="constraintCount"/> columns or rows. The block
/// of cells is placed by <see cref="LayoutGroup.childAlignment"/>. Zero-size cells are allowed (children get no
/// area) and reported once; negative sizes count as zero.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    [NotCopied] private bool _reportedCell;
    [NotCopied] private bool _reportedCount;

    private Vector2 Cell
    {
        get
        {
            var c = new Vector2(Finite(cellSize.X), Finite(cellSize.Y));
            if ((c.X <= 0f || c.Y <= 0f) && !_reportedCell)
            {
                _reportedCell = true;
                Debug.LogWarning($"GridLayoutGroup '{owner?.name ?? name}' has cell size {cellSize}; its children get no area on that axis.");
            }
            return Vector2.Max(c, Vector2.Zero);
        }
    }

    private int Count
    {
        get
        {
            if (constraintCount >= 1) return constraintCount;
            if (!_reportedCount)
            {
                _reportedCount = true;
                Debug.LogWarning($"GridLayoutGroup '{owner?.name ?? name}' has constraint count {constraintCount}; 1 is used.");
            }
            return 1;
        }
    }

    /// <summary>Columns and rows for <paramref name="n"/> children at the current width.</summary>
    private (int columns, int rows) Shape(int n, Vector2 cell)
    {
        if (n == 0) return (0, 0);
        int columns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Count;
                break;
            case GridConstraint.FixedRowCount:
                columns = (n + Count - 1) / Count;
                break;
            default:
                var step = cell.X + spacing.X;
                var width = rectTransform.rect.width - padding.horizontal;
                columns = step > 0f ? (int)MathF.Floor((width + spacing.X + 0.001f) / step) : n;
                break;
        }
        columns = Math.Clamp(columns, 1, n);
        return (columns, (n + columns - 1) / columns);
    }

    public override float GetPreferredSize(int axis)
    {
        var list = RentChildren();
        var n = list.Count;
        ReturnList(list);
        var cell = Cell;
        if (n == 0) return PaddingTotal(axis);
        int count;
        if (axis == 0)
        {
            count = constraint switch
            {
                GridConstraint.FixedColumnCount => Math.Min(Count, n),
                GridConstraint.FixedRowCount => (n + Count - 1) / Count,
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            return padding.horizontal + count * cell.X + (count - 1) * spacing.X;
        }
        count = Shape(n, cell).rows;
        return padding.vertical + count * cell.Y + (count - 1) * spacing.Y;
    }

    internal override void Arrange(List<RectTransform> children)
    {
        var n = children.Count;
        var cell = Cell;
        var (columns, rows) = Shape(n, cell);
        var r = rectTransform.rect;
        var block = new Vector2(columns * cell.X + (columns - 1) * spacing.X, rows * cell.Y + (rows - 1) * spacing.Y);
        var left = padding.left + (r.width - padding.horizontal - block.X) * AlignmentOnAxis(0);
        var top = padding.top + (r.height - padding.vertical - block.Y) * AlignmentOnAxis(1);
        for (var i = 0; i < n; i++)
        {
            var col = i % columns;
            var row = i / columns;
            children[i].SetInsetFromTopLeft(left + col * (cell.X + spacing.X), cell.X, top + row * (cell.Y + spacing.Y), cell.Y);
        }
    }
}
