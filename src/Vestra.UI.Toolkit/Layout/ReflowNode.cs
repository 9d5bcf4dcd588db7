using System.Numerics;

namespace Vestra.UI.Toolkit.Layout;

/// <summary>
/// A plain node that hands its size to <see cref="Reflow"/> in every layout pass (before its children are
/// laid out), so a builder can place the children by the width it really got.
/// </summary>
public sealed class ReflowNode : Node
{
    public ReflowNode(string? name = null) : base(name) { }

    /// <summary>Places the children for the node's size (design units).</summary>
    public Action<Vector2>? Reflow { get; set; }

    protected internal override void PerformLayout(Vector2 size) => Reflow?.Invoke(size);
}
