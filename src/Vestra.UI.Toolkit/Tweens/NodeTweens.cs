using System.Numerics;

namespace Vestra.UI.Toolkit.Tweens;

/// <summary>
/// Animations of a node on an engine: <c>tweens.ScaleTo(window, 1f, 0.5f, Ease.OutExpo)</c>. Every tween
/// targets the node, so <c>tweens.KillTweens(node)</c> stops everything that moves it.
/// </summary>
public static class NodeTweens
{
    public static Tweener<Vector2> ScaleTo(this TweenEngine engine, Node node, float scale, float seconds, Ease ease = Ease.OutQuad) =>
        engine.ScaleTo(node, new Vector2(scale), seconds, ease);

    public static Tweener<Vector2> ScaleTo(this TweenEngine engine, Node node, Vector2 scale, float seconds, Ease ease = Ease.OutQuad) =>
        engine.To(() => node.Scale, v => node.Scale = v, scale, seconds).SetEase(ease).SetTarget(node);

    public static Tweener<float> FadeTo(this TweenEngine engine, Node node, float alpha, float seconds, Ease ease = Ease.OutQuad) =>
        engine.To(() => node.Alpha, v => node.Alpha = v, alpha, seconds).SetEase(ease).SetTarget(node);

    /// <summary>Moves the node's top-left corner (its <see cref="Node.Position"/>) without resizing it.</summary>
    public static Tweener<Vector2> MoveTo(this TweenEngine engine, Node node, Vector2 position, float seconds, Ease ease = Ease.OutQuad) =>
        engine.To(() => node.Position, v => node.Position = v, position, seconds).SetEase(ease).SetTarget(node);

    /// <summary>Turns the node by <paramref name="degrees"/> from where it stands (a full −360 is a whole turn).</summary>
    public static Tweener<float> RotateBy(this TweenEngine engine, Node node, float degrees, float seconds, Ease ease = Ease.OutQuad) =>
        engine.By(() => node.Rotation, v => node.Rotation = v, degrees, seconds).SetEase(ease).SetTarget(node);

    /// <summary>A springy scale kick that settles back on the current scale.</summary>
    public static PunchTween PunchScale(this TweenEngine engine, Node node, float punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        engine.Punch(() => node.Scale, v => node.Scale = v, new Vector2(punch), seconds, vibrato, elasticity).SetTarget(node);

    /// <summary>A springy rotation kick (degrees) that settles back on the current angle.</summary>
    public static PunchTween PunchRotation(this TweenEngine engine, Node node, float degrees, float seconds, int vibrato = 10, float elasticity = 1f) =>
        engine.Punch(() => node.Rotation, v => node.Rotation = v, degrees, seconds, vibrato, elasticity).SetTarget(node);

    /// <summary>Stops every tween that targets the node, without completing it (unless told to).</summary>
    public static int KillTweens(this TweenEngine engine, Node node, bool complete = false) => engine.Kill(node, complete);
}
