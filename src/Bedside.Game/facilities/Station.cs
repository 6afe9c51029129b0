using Bedside.Content;
using Bedside.Feedback;

namespace Bedside.Facilities;

/// <summary>
/// A station of the ward: it prepares the item of one treatment in its sections. It has no saved
/// state of its own; its level is the saved level of its upgrade, and the sections it unlocks are
/// recomputed from that level on its first frame and after every level-up.
/// </summary>
public partial class Station : Behaviour, IPopupAnchor
{
    /// <summary>The station's levels; the treatment's item info references the same asset, so prices agree.</summary>
    public UpgradeInfo_Station? upgradeInfo;

    /// <summary>The treatment this station produces.</summary>
    public TreatmentItemInfo? itemInfo;

    /// <summary>In unlock order; at least one.</summary>
    public List<StationSection> sections = [];

    /// <summary>Where the station popup is placed.</summary>
    public Transform? popupPosition;

    /// <summary>Where along the popup's width its pointer tail sits.</summary>
    [InRange(0.15, 0.85)]
    public float popupTailAnchor = 0.5f;

    /// <summary>Played at section 0 after every level-up.</summary>
    public PooledParticleSystem? upgradedParticleTemplate;

    [NonCopied]
    private UpgradeInfo_Station? subscribed;

    /// <summary>The world position of the popup anchor (the station's own position when there is none).</summary>
    public Vector3 PopupPosition => popupPosition is not null ? popupPosition.Position : Transform.Position;

    public float PopupTailAnchor => popupTailAnchor;

    public List<StationSection> Sections => sections;

    public TreatmentItemInfo? ItemInfo => itemInfo;

    public UpgradeInfo_Station? UpgradeInfo => upgradeInfo;

    /// <summary>Seconds a section needs for one item at the current level, with no modifiers (0 without an upgrade).</summary>
    public float PreparationDuration => upgradeInfo is null ? 0f : upgradeInfo.CurrentValue.PreparationDuration;

    /// <summary>The treatment's current price with its bought and reached bonuses (0 without an upgrade).</summary>
    public float ItemPrice => upgradeInfo is null ? 0f : upgradeInfo.ItemPrice;

    // Unlocks sections 0 … n − 1 of the list and locks the rest, n being the upgrade's section count;
    // a count above the list length unlocks them all.
    private void UpdateSections()
    {
        // Without an upgrade the station keeps the one section every station starts with.
        var count = upgradeInfo is null ? 1 : upgradeInfo.SectionCount;
        for (var i = 0; i < sections.Count; i++)
        {
            var section = sections[i];
            if (section.IsLive())
                section.IsUnlocked = i < count;
        }
    }

    // A level was bought: recount the sections and play the level-up effect at section 0, whether
    // or not a milestone was reached.
    private void UpgradedEventHandler()
    {
        UpdateSections();
        if (upgradedParticleTemplate is not null && sections.Count > 0 && sections[0].IsLive())
            upgradedParticleTemplate.Create(sections[0].Transform.Position);
    }

    protected override void Awake()
    {
        foreach (var section in sections)
        {
            if (section.IsLive())
                section.Station = this;
        }
        subscribed = upgradeInfo;
        if (subscribed is not null)
            subscribed.Upgraded += UpgradedEventHandler;
    }

    protected override void Start() => UpdateSections();

    protected override void OnDestroy()
    {
        if (subscribed is not null)
            subscribed.Upgraded -= UpgradedEventHandler;
        subscribed = null;
    }
}
