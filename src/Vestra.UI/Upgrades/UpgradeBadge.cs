using System.Numerics;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Upgrades;

/// <summary>One picture of an upgrade kind: the kind and the level (1 to 5) it is drawn at.</summary>
public readonly record struct UpgradePicture(UpgradeType Type, int Level)
{
    private static readonly string[] Sprites = Enum.GetValues<UpgradeType>().Select(t => "evo/" + t).ToArray();

    /// <summary>The kind's icon, "evo/&lt;member name&gt;" (names made once, so drawing allocates nothing).</summary>
    public string Sprite => (int)Type >= 0 && (int)Type < Sprites.Length ? Sprites[(int)Type] : "evo/" + Type;
}

/// <summary>
/// The tier colours of the upgrade pictures, level 1 to 5: bronze, silver, gold, emerald, amethyst. They are
/// the pictures' own art (like the colours inside a sprite), kept in one place.
/// </summary>
public static class UpgradeTiers
{
    public const int MaxLevel = 5;

    private static readonly Color[] Colors =
    {
        Color.FromHex("#C98A55"),
        Color.FromHex("#C3CEDD"),
        Color.FromHex("#F0B90B"),
        Color.FromHex("#2EBD85"),
        Color.FromHex("#B38CFF"),
    };

    /// <summary>The colour of a tier (levels below 1 and above 5 take the nearest tier).</summary>
    public static Color For(int level) => Colors[Math.Clamp(level, 1, MaxLevel) - 1];
}

/// <summary>
/// A light band that sweeps once across a picture: the "level reached" shine. <see cref="Play"/> starts it
/// after a delay; the picture draws it while <see cref="Progress"/> is between 0 and 1.
/// </summary>
public sealed class ShinyEffect
{
    private readonly UiContext Ctx;

    public const float SweepSeconds = 0.8f;

    private readonly Node _owner;
    private Tween? _tween;

    public ShinyEffect(UiContext ctx, Node owner)

    {

        Ctx = ctx;

        _owner = owner;

    }

    /// <summary>Where the band is: 0 before the left edge, 1 past the right edge; −1 when not playing.</summary>
    public float Progress { get; private set; } = -1f;

    public bool IsPlaying => _tween is { IsActive: true };

    /// <summary>Sweeps once after <paramref name="delay"/> seconds (a running sweep starts over); never with reduce motion.</summary>
    public void Play(float delay)
    {
        Stop();
        Progress = -1f;
        if (Ctx.HostSettings.ReduceMotion) return;
        _tween = Ctx.Tweens.To(() => Math.Max(Progress, 0f), v => Progress = v, 1f, SweepSeconds)
            .From(0f).SetEase(Ease.InOutSine).SetDelay(delay).SetTarget(_owner)
            .AddOnComplete(() => Progress = -1f);
    }

    public void Stop()
    {
        _tween?.Kill();
        _tween = null;
        Progress = -1f;
    }
}

/// <summary>
/// An upgrade kind drawn as a plaque: the kind's icon on a plate framed in its tier colour, richer with every
/// level (a thicker frame; an inner frame from level 3; corner studs from level 4; a glow and a star at
/// level 5). Level 0 draws an empty, greyed slot. Optional pips under the plate count the level out of five.
/// </summary>
public class UpgradeBadge : Node
{
    private const float PipsHeight = 28f;

    public UpgradeBadge(UpgradeType type, int level, string? name = null) : base(name ?? "Badge")
    {
        Picture = new UpgradePicture(type, level);
    }

    public UpgradePicture Picture { get; set; }

    /// <summary>Shows five pips under the plate (the wall); without them the plate fills the node (list rows).</summary>
    public bool ShowPips { get; set; }

    /// <summary>Draws the picture faded (a list row whose kind is not bought yet).</summary>
    public bool Dimmed { get; set; }

    /// <summary>The shine, once the picture has one.</summary>
    public ShinyEffect? Shiny { get; set; }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        var theme = ctx.Theme;
        var alpha = Dimmed ? ctx.Alpha * 0.45f : ctx.Alpha;
        Color Fade(Color c) => alpha >= 1f ? c : c.WithAlpha(alpha);

        var r = ctx.Rect;
        var side = MathF.Min(r.Width, r.Height - (ShowPips ? PipsHeight : 0f));
        var plate = new Rect(r.X + (r.Width - side) / 2f, r.Y, side, side);
        if (!ShowPips) plate = plate with { Y = r.Y + (r.Height - side) / 2f };
        var radius = side * 0.2f;
        var level = Picture.Level;
        var icon = plate.Inset(side * 0.17f);

        if (level < 1)
        {
            renderer.FillRect(plate, Fade(theme.Background), radius);
            renderer.StrokeRect(plate, Fade(theme.Border), 2f, radius);
            renderer.DrawImage(Picture.Sprite, icon, Fade(new Color(150, 160, 180, 70)));
        }
        else
        {
            var tier = UpgradeTiers.For(level);
            if (level >= 5)
            {
                renderer.FillRect(plate.Inset(-12f), Fade(tier.WithAlpha(0.12f)), radius + 12f);
                renderer.FillRect(plate.Inset(-6f), Fade(tier.WithAlpha(0.22f)), radius + 6f);
            }
            renderer.FillRect(plate, Fade(Color.Lerp(theme.PanelRaised, tier, 0.16f + 0.04f * level)), radius);
            // A lighter upper half: the plate catches the light from above.
            renderer.FillRect(new Rect(plate.X + 4f, plate.Y + 4f, plate.Width - 8f, plate.Height * 0.45f), Fade(new Color(255, 255, 255, 10)), radius - 4f);
            renderer.StrokeRect(plate, Fade(tier), 2f + 0.8f * level, radius);
            if (level >= 3) renderer.StrokeRect(plate.Inset(side * 0.075f), Fade(tier.WithAlpha(0.45f)), 1.5f, radius * 0.6f);
            if (level >= 4)
            {
                float d = side * 0.12f, stud = side * 0.025f;
                var studColor = Fade(tier);
                renderer.FillCircle(new Vector2(plate.X + d, plate.Y + d), stud, studColor);
                renderer.FillCircle(new Vector2(plate.Right - d, plate.Y + d), stud, studColor);
                renderer.FillCircle(new Vector2(plate.X + d, plate.Bottom - d), stud, studColor);
                renderer.FillCircle(new Vector2(plate.Right - d, plate.Bottom - d), stud, studColor);
            }
            renderer.DrawImage(Picture.Sprite, icon, Fade(Color.White));
            if (level >= 5)
            {
                var s = side * 0.3f;
                var star = new Rect(plate.Right - s * 0.75f, plate.Y - s * 0.25f, s, s);
                renderer.FillCircle(star.Center, s * 0.5f, Fade(theme.PopupBackground));
                renderer.DrawImage("ui/star", star.Inset(s * 0.14f), Fade(tier));
            }
            DrawShine(renderer, plate, radius, alpha);
        }

        if (ShowPips)
        {
            const float pip = 7f, gap = 10f;
            var width = UpgradeTiers.MaxLevel * pip * 2f + (UpgradeTiers.MaxLevel - 1) * gap;
            var x = r.X + (r.Width - width) / 2f + pip;
            var y = plate.Bottom + PipsHeight * 0.6f;
            for (int i = 1; i <= UpgradeTiers.MaxLevel; i++, x += pip * 2f + gap)
                renderer.FillCircle(new Vector2(x, y), pip, Fade(i <= level ? UpgradeTiers.For(level) : theme.Track));
        }
    }

    private void DrawShine(IRenderer renderer, Rect plate, float radius, float alpha)
    {
        var p = Shiny?.Progress ?? -1f;
        if (p <= 0f || p >= 1f) return;
        var band = plate.Width * 0.28f;
        var x = plate.X - band * 1.5f + (plate.Width + band * 3f) * p;
        var c = plate.Center;
        var skew = Matrix3x2.CreateTranslation(-c) * new Matrix3x2(1f, 0f, -0.45f, 1f, 0f, 0f) * Matrix3x2.CreateTranslation(c);
        renderer.PushClip(plate.Inset(radius * 0.3f));
        renderer.PushTransform(skew);
        renderer.FillRect(new Rect(x, plate.Y - plate.Height * 0.1f, band, plate.Height * 1.2f), new Color(255, 255, 255, 52).WithAlpha(alpha));
        renderer.FillRect(new Rect(x + band * 0.35f, plate.Y - plate.Height * 0.1f, band * 0.3f, plate.Height * 1.2f), new Color(255, 255, 255, 84).WithAlpha(alpha));
        renderer.PopTransform();
        renderer.PopClip();
    }
}
