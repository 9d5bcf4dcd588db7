using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Tweens;

namespace Vestra.UI.Shell;

/// <summary>
/// Animations declared on a node: <c>window.ScaleTo(1f, 0.5f, Ease.OutExpo)</c>. Every tween runs on
/// <see cref="Engine"/> (the game scene sets a fresh one and steps it each frame) and targets the node,
/// so <c>node.KillTweens()</c> stops everything that moves it.
/// </summary>
public static class NodeTweens
{
    /// <summary>The engine the running scene steps. Tests may set their own.</summary>
    public static TweenEngine Engine { get; set; } = new();

    public static Tweener<Vector2> ScaleTo(this Node node, float scale, float seconds, Ease ease = Ease.OutQuad) =>
        node.ScaleTo(new Vector2(scale), seconds, ease);

    public static Tweener<Vector2> ScaleTo(this Node node, Vector2 scale, float seconds, Ease ease = Ease.OutQuad) =>
        Engine.To(() => node.Scale, v => node.Scale = v, scale, seconds).SetEase(ease).SetTarget(node);

    public static Tweener<float> FadeTo(this Node node, float alpha, float seconds, Ease ease = Ease.OutQuad) =>
        Engine.To(() => node.Alpha, v => node.Alpha = v, alpha, seconds).SetEase(ease).SetTarget(node);

    /// <summary>Moves the node's top-left corner (its <see cref="Node.Position"/>) without resizing it.</summary>
    public static Tweener<Vector2> MoveTo(this Node node, Vector2 position, float seconds, Ease ease = Ease.OutQuad) =>
        Engine.To(() => node.Position, v => node.Position = v, position, seconds).SetEase(ease).SetTarget(node);

    /// <summary>Turns the node by <paramref name="degrees"/> from where it stands (a full −360 is a whole turn).</summary>
    public static Tweener<float> RotateBy(this Node node, float degrees, float seconds, Ease ease = Ease.OutQuad) =>
        Engine.By(() => node.Rotation, v => node.Rotation = v, degrees, seconds).SetEase(ease).SetTarget(node);

    /// <summary>A springy scale kick that settles back on the current scale.</summary>
    public static PunchTween PunchScale(this Node node, float punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Engine.Punch(() => node.Scale, v => node.Scale = v, new Vector2(punch), seconds, vibrato, elasticity).SetTarget(node);

    /// <summary>A springy rotation kick (degrees) that settles back on the current angle.</summary>
    public static PunchTween PunchRotation(this Node node, float degrees, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Engine.Punch(() => node.Rotation, v => node.Rotation = v, degrees, seconds, vibrato, elasticity).SetTarget(node);

    /// <summary>Stops every tween that targets the node, without completing it (unless told to).</summary>
    public static int KillTweens(this Node node, bool complete = false) => Engine.Kill(node, complete);

    public static bool IsTweening(this Node node) => Engine.IsTweening(node);
}
