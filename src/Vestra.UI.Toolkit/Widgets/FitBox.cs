using System.Numerics;

namespace Vestra.UI.Toolkit.Widgets;

/// <summary>
/// A drawing of a fixed design size (a row of pictures, a set of stars) that shrinks as a whole where its
/// box is narrower or shorter: <see cref="Content"/> keeps the design size, centred in the box, and is
/// scaled down to fit it (never up). Clicks follow the scaled drawing.
/// </summary>
public sealed class FitBox : Node
{
    private readonly Vector2 _designSize;

    public FitBox(Vector2 designSize, string? contentName = null, string? name = null) : base(name)
    {
        _designSize = designSize;
        BlocksRaycasts = false;
        Content = Add(new Node(contentName) { BlocksRaycasts = false });
        Content.Place(Anchor.Center, designSize);
    }

    /// <summary>Where the drawing's parts go, in design units.</summary>
    public Node Content { get; }

    protected internal override void PerformLayout(Vector2 size)
    {
        var scale = MathF.Min(1f, MathF.Min(size.X / _designSize.X, size.Y / _designSize.Y));
        Content.Scale = new Vector2(scale > 0f ? scale : 1f);
    }
}
