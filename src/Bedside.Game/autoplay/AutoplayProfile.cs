namespace Bedside.Autoplay;

/// <summary>What a scripted player spends its cash on.</summary>
public enum BuyingPolicy
{
    /// <summary>The cheapest affordable thing it can see: station levels, one-shot upgrades, stations for sale.</summary>
    Everything,

    /// <summary>Station levels only.</summary>
    StationLevels,

    /// <summary>Nothing; it only taps patients (and the next hospital stays unbought).</summary>
    Nothing,
}

/// <summary>
/// How a scripted player behaves: how long it takes to react to something new on screen (a fixed
/// delay, or one drawn from a seeded range each time), what it buys, whether it buys the next
/// hospital as soon as it can, and whether it stops tapping patients once the automatic
/// receptionist works.
/// </summary>
public sealed record AutoplayProfile(
    string Name,
    float MinDelay,
    float MaxDelay,
    BuyingPolicy Buying,
    bool BuysNextHospital = true,
    bool StopsTappingWithReceptionist = false)
{
    /// <summary>Taps half a second after a patient starts waiting and buys everything.</summary>
    public static AutoplayProfile Prompt { get; } = new("prompt", 0.5f, 0.5f, BuyingPolicy.Everything);

    /// <summary>Reacts after one to two seconds and buys everything.</summary>
    public static AutoplayProfile Casual { get; } = new("casual", 1f, 2f, BuyingPolicy.Everything);

    /// <summary>The balancing run's player: reacts after one to two seconds, buys everything and taps every patient.</summary>
    public static AutoplayProfile Newcomer { get; } = Casual with { Name = "newcomer" };

    /// <summary>The newcomer who stops tapping once the automatic receptionist works and from then on only buys.</summary>
    public static AutoplayProfile IdleNewcomer { get; } = Casual with { Name = "idle", StopsTappingWithReceptionist = true };

    /// <summary>Reacts after three seconds and buys only station levels.</summary>
    public static AutoplayProfile Slow { get; } = new("slow", 3f, 3f, BuyingPolicy.StationLevels);

    /// <summary>Reacts after ten seconds and buys nothing.</summary>
    public static AutoplayProfile Idle { get; } = new("idle", 10f, 10f, BuyingPolicy.Nothing);

    /// <summary>The named profiles.</summary>
    public static IReadOnlyList<AutoplayProfile> Named { get; } = [Prompt, Casual, Slow, Idle];

    /// <summary>
    /// A profile from text: a name of <see cref="Named"/>, or comma-separated settings
    /// <c>delay=0.5</c> or <c>delay=1-2</c>, <c>buy=all|levels|none</c>, <c>next=yes|no</c>,
    /// <c>receptionist=stop|tap</c>. Returns false with a message for anything else.
    /// </summary>
    public static bool TryParse(string text, out AutoplayProfile profile, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        profile = Prompt;
        error = "";
        foreach (var named in Named)
        {
            if (string.Equals(named.Name, text.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                profile = named;
                return true;
            }
        }
        var result = Prompt with { Name = text.Trim() };
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            var key = eq < 0 ? part : part[..eq];
            var value = eq < 0 ? "" : part[(eq + 1)..];
            switch (key.ToLowerInvariant())
            {
                case "delay":
                    var dash = value.IndexOf('-', 1);
                    var lowText = dash < 0 ? value : value[..dash];
                    var highText = dash < 0 ? value : value[(dash + 1)..];
                    if (!float.TryParse(lowText, NumberStyles.Float, CultureInfo.InvariantCulture, out var low)
                        || !float.TryParse(highText, NumberStyles.Float, CultureInfo.InvariantCulture, out var high)
                        || !(low >= 0f) || !(high >= low) || float.IsInfinity(high))
                    {
                        error = $"'{part}': the delay is seconds, such as delay=0.5 or delay=1-2";
                        return false;
                    }
                    result = result with { MinDelay = low, MaxDelay = high };
                    break;
                case "buy":
                    BuyingPolicy? buying = value.ToLowerInvariant() switch
                    {
                        "all" or "everything" => BuyingPolicy.Everything,
                        "levels" => BuyingPolicy.StationLevels,
                        "none" or "nothing" => BuyingPolicy.Nothing,
                        _ => null,
                    };
                    if (buying is null)
                    {
                        error = $"'{part}': buy=all, buy=levels or buy=none";
                        return false;
                    }
                    result = result with { Buying = buying.Value };
                    break;
                case "next":
                    if (!TryChoose(part, "next", value, "yes", "no", out var buysNext, out error))
                        return false;
                    result = result with { BuysNextHospital = buysNext };
                    break;
                case "receptionist":
                    if (!TryChoose(part, "receptionist", value, "stop", "tap", out var stops, out error))
                        return false;
                    result = result with { StopsTappingWithReceptionist = stops };
                    break;
                default:
                    error = $"'{part}' is not a profile ({string.Join(", ", Named.Select(n => n.Name))}) nor a setting (delay, buy, next, receptionist)";
                    return false;
            }
        }
        profile = result;
        return true;
    }

    public override string ToString() => Name;

    /// <summary>A setting with two words: <paramref name="chosen"/> is true for <paramref name="yes"/>, false for <paramref name="no"/>; any other word fails.</summary>
    private static bool TryChoose(string part, string setting, string value, string yes, string no, out bool chosen, out string error)
    {
        chosen = value == yes;
        error = chosen || value == no ? "" : $"'{part}': {setting}={yes} or {setting}={no}";
        return error.Length == 0;
    }
}
