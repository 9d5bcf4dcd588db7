using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Upgrades;

/// <summary>
/// One upgrade kind in the composite picture: an empty, greyed slot with the kind's five pictures (levels 1
/// to 5) stacked over it. The highest level reached is the visible picture; it shines when it is reached.
/// Tapping the slot opens the upgrade list at the kind's row.
/// </summary>
public class UpgradeItem : Node
{
    /// <summary>Seconds before the shine of a newly shown picture.</summary>
    public const float ShineDelaySeconds = 1f;

    public readonly UpgradeType upgradeType;

    /// <summary>The pictures for levels 1 to 5, in that order, on top of one another.</summary>
    public readonly UpgradeBadge[] images;

    /// <summary>The slot under the pictures, seen while the kind is at level 0.</summary>
    public readonly UpgradeBadge emptySlot;

    private readonly UiContext Ctx;

    public UpgradeItem(UiContext ctx, UpgradeType upgradeType) : base("Evo_" + upgradeType)
    {
        Ctx = ctx;
        this.upgradeType = upgradeType;
        emptySlot = Add(new UpgradeBadge(upgradeType, 0, "Empty") { ShowPips = true });
        emptySlot.Stretch();
        images = new UpgradeBadge[UpgradeTiers.MaxLevel];
        for (int i = 0; i < images.Length; i++)
        {
            images[i] = Add(new UpgradeBadge(upgradeType, i + 1, "Level" + (i + 1)) { ShowPips = true });
            images[i].Stretch();
        }
        var tap = Add(new ClickArea("Tap"));
        tap.Stretch();
        tap.Clicked += () => Clicked?.Invoke(this.upgradeType);
    }

    /// <summary>Raised with the kind when the slot is tapped.</summary>
    public event Action<UpgradeType>? Clicked;

    /// <summary>The picture now visible, or null at level 0.</summary>
    public UpgradeBadge? VisibleImage => images.LastOrDefault(i => i.Visible);

    /// <summary>Hides the five pictures and gives each a shine if it has none.</summary>
    public void Reset()
    {
        foreach (var image in images)
        {
            image.Visible = false;
            image.Shiny ??= new ShinyEffect(Ctx, image);
        }
    }

    /// <summary>Shows the picture of <paramref name="level"/> (with its shine after a second) over the one below; nothing below level 1.</summary>
    public void Set(int level)
    {
        if (level < 1) return;
        var image = images[Math.Min(level, images.Length) - 1];
        image.Visible = true;
        image.Shiny ??= new ShinyEffect(Ctx, image);
        image.Shiny.Play(ShineDelaySeconds);
        if (level >= 2) images[Math.Min(level, images.Length) - 2].Visible = false;
    }

    /// <summary>The picture of a level: level 1 for lower levels, level 5 for higher ones.</summary>
    public UpgradePicture GetImage(int level) => images[Math.Clamp(level, 1, images.Length) - 1].Picture;

    protected override void OnDestroyed()
    {
        foreach (var image in images) image.Shiny?.Stop();
        Clicked = null;
        base.OnDestroyed();
    }
}
