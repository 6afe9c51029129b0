namespace Bedside.Feedback;

/// <summary>
/// The game's sounds. No sound files ship: each clip names a generator that the desktop host
/// synthesises it with, and its length, which the engine times playback by. The clips are made
/// once and shared, like any data asset.
/// </summary>
public static class FeedbackSounds
{
    public const string ClickId = "click";
    public const string CoinId = "coin";
    public const string CoinUpId = "coin_up";
    public const string CoinTopId = "coin_top";
    public const string LevelUpId = "level_up";
    public const string ThudId = "thud";
    public const string CheckInId = "check_in";
    public const string RefusedId = "refused";
    public const string MilestoneId = "milestone";
    public const string StepId = "step";
    public const string FanfareId = "fanfare";
    public const string ReadyId = "ready";

    /// <summary>A calm loop for the music pool; it must join end to start without a click.</summary>
    public const string MusicLoopId = "music_loop";

    /// <summary>Every generator id the game asks the host for.</summary>
    public static IReadOnlyList<string> GeneratorIds { get; } = [ClickId, CoinId, CoinUpId, CoinTopId, LevelUpId, ThudId, ReadyId, CheckInId, RefusedId, MilestoneId, StepId, FanfareId, MusicLoopId];

    /// <summary>A button press.</summary>
    public static AudioClip Click { get; } = AudioClip.Generated(ClickId, ClickId, 0.045f);

    /// <summary>Money arriving in the wallet.</summary>
    public static AudioClip Coin { get; } = AudioClip.Generated(CoinId, CoinId, 0.42f);

    /// <summary>The coin a whole tone higher: the second step of a run of payments.</summary>
    public static AudioClip CoinUp { get; } = AudioClip.Generated(CoinUpId, CoinUpId, 0.42f);

    /// <summary>The coin a major third higher: the top of a run of payments.</summary>
    public static AudioClip CoinTop { get; } = AudioClip.Generated(CoinTopId, CoinTopId, 0.42f);

    /// <summary>A station level bought.</summary>
    public static AudioClip LevelUp { get; } = AudioClip.Generated(LevelUpId, LevelUpId, 0.75f);

    /// <summary>The delivery box landing.</summary>
    public static AudioClip Thud { get; } = AudioClip.Generated(ThudId, ThudId, 0.3f);

    /// <summary>A patient checked in.</summary>
    public static AudioClip CheckIn { get; } = AudioClip.Generated(CheckInId, CheckInId, 0.36f);

    /// <summary>A purchase refused for want of cash.</summary>
    public static AudioClip Refused { get; } = AudioClip.Generated(RefusedId, RefusedId, 0.34f);

    /// <summary>A station reached a milestone.</summary>
    public static AudioClip Milestone { get; } = AudioClip.Generated(MilestoneId, MilestoneId, 1.1f);

    /// <summary>A tutorial step appeared.</summary>
    public static AudioClip Step { get; } = AudioClip.Generated(StepId, StepId, 0.24f);

    /// <summary>The next hospital bought.</summary>
    public static AudioClip Fanfare { get; } = AudioClip.Generated(FanfareId, FanfareId, 1.6f);

    /// <summary>A station has an item ready for its nurse.</summary>
    public static AudioClip Ready { get; } = AudioClip.Generated(ReadyId, ReadyId, 0.26f);

    public static AudioClip MusicLoop { get; } = AudioClip.Generated(MusicLoopId, MusicLoopId, 16f);
}
