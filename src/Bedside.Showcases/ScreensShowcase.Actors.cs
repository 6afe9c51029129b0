/*
 * Runs a showcase hospital once BuildHospital has set it up: money flows into the wallet, the cash
 * pill and station cards follow the data, and with autoplay a director presses the buttons. The
 * fields are filled from outside and read in Start, so they must be set before it runs. The two
 * views subscribe to a change event in Start, draw once by hand, and unsubscribe in OnDestroy. A
 * card's button and the director both level a station through the card's Upgrade method.
 */
namespace Bedside.Showcases;

public static partial class ScreensShowcase
{
    /// <summary>Pays cash into the wallet on game time, so it stands still behind the opening page.</summary>
    private sealed class ShowcaseEarner : Behaviour
    {
        public ResourceManager? wallet;
        public ResourceInfo? cash;
        public int amount = 40;
        public float interval = 0.5f;

        [NonCopied]
        private float waited;

        protected override void Update()
        {
            waited += Time.DeltaTime;
            if (waited < interval || !wallet.IsLive() || cash is null)
                return;
            // Keeps the remainder instead of resetting to zero, so the average rate holds: at 0.52
            // s with an interval of 0.5 s, 0.02 s counts towards the next payment. At most one
            // payment is made per frame.
            waited -= interval;
            wallet.AddResource(cash, amount, true);
        }
    }

    /// <summary>The cash count in the top-left pill, rewritten at every wallet change.</summary>
    private sealed class ShowcaseCashLabel : Behaviour
    {
        public ResourceManager? wallet;
        public ResourceInfo? cash;
        public Label? label;

        protected override void Start()
        {
            if (wallet.IsLive())
                wallet.ResourcesUpdated += Refresh;
            // The event reports only later changes, so the count already in the wallet has to be
            // drawn here.
            Refresh();
        }

        protected override void OnDestroy()
        {
            // Tests for null rather than for a live wallet, so the handler is also removed when
            // the wallet was destroyed first.
            if (wallet is not null)
                wallet.ResourcesUpdated -= Refresh;
        }

        private void Refresh()
        {
            if (label.IsLive() && wallet.IsLive() && cash is not null)
                label.Text = MathUtil.GetAbbreviatedString(wallet.GetResourceCount(cash));
        }
    }

    /// <summary>A station's card: its level, a bar of levels and a free upgrade button that reads "Max" at the top.</summary>
    private sealed class ShowcaseStationCard : Behaviour
    {
        public Station? station;
        public Label? levelText;
        public Image? fill;
        public Button? button;

        /// <summary>
        /// Handed to CollectStations after each upgrade, then read to choose the toast.
        /// </summary>
        [NonCopied]
        private readonly List<Station> stations = [];

        public bool CanUpgrade => station.IsLive() && station.UpgradeInfo is { HasUpgrade: true };

        public void Upgrade()
        {
            // The director calls this directly, without going through the button's Interactable
            // state, so the limit is checked here too.
            if (!CanUpgrade)
                return;
            station!.UpgradeInfo!.Upgrade();
            HospitalProgress.CollectStations(stations);
            Toast.TryShow(HospitalProgress.AreAllStationsMaxed(stations) ? "Hospital complete!" : "Level up!");
        }

        protected override void Start()
        {
            if (station.IsLive() && station.UpgradeInfo is { } upgrade)
                upgrade.Upgraded += Refresh;
            Refresh();
        }

        protected override void OnDestroy()
        {
            if (station?.UpgradeInfo is { } upgrade)
                upgrade.Upgraded -= Refresh;
        }

        private void Refresh()
        {
            if (station?.UpgradeInfo is not { } upgrade)
                return;
            // A negative index is shown as the first level.
            var level = Math.Max(0, upgrade.Index);
            if (levelText.IsLive())
                levelText.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}/{1}", level + 1, upgrade.Steps);
            // The first level gives an empty bar and the last a full one: with 4 steps, index 1
            // gives 1/3 and index 3 gives 3/3. A single step would divide by zero, so it counts as
            // full.
            if (fill.IsLive())
                fill.FillAmount = upgrade.Steps > 1 ? (float)level / (upgrade.Steps - 1) : 1f;
            if (!button.IsLive())
                return;
            button.Interactable = upgrade.HasUpgrade;
            if (!upgrade.HasUpgrade && button.GetComponentInChildren<Label>(true) is { } caption)
                caption.Text = "Max";
        }
    }

    /// <summary>Clicks through the showcase on real time, as a player would, so that each stage can be seen.</summary>
    private sealed class ShowcaseDirector : Behaviour
    {
        public bool showSettings;
        public OpenHospitalScreen? openScreen;
        public Setting? setting;
        public List<ShowcaseStationCard> cards = [];
        public MoveToNextButton? move;
        public NextHospitalScreen? next;

        protected override void Start() => StartRoutine(Play());

        /// <summary>
        /// Waits on real time, so the script moves on even while game time is stopped.
        /// </summary>
        private static WaitForSecondsRealtime Pause(float seconds) => new(seconds);

        private IEnumerator Play()
        {
            yield return Pause(1f);
            if (openScreen.IsLive() && openScreen.uiScreen?.content is { ActiveSelf: true })
                openScreen.button?.OnClick.Invoke();

            if (showSettings && setting.IsLive())
            {
                yield return Pause(0.5f);
                Click(setting, "Gear");
                yield return Pause(0.5f);
                Click(setting, "Sound");
                yield return Pause(0.5f);
                Click(setting, "Vibration");
                yield return Pause(0.8f);
                Click(setting, "Gear");
            }

            var upgraded = true;
            // Each pass raises every upgradable card by one level, so the stations rise in turn.
            // Two cards at level 1 of 4 need three passes, with 6 x 0.35 = 2.1 s of pauses; a
            // fourth pass finds nothing and ends the loop.
            while (upgraded)
            {
                upgraded = false;
                foreach (var card in cards)
                {
                    if (!card.CanUpgrade)
                        continue;
                    yield return Pause(0.35f);
                    card.Upgrade();
                    upgraded = true;
                }
            }

            // The toast that announces the complete hospital has its time before the page covers it.
            yield return Pause(ShellWidgets.ToastLength + 0.2f);
            if (move?.button is not { } moveButton || !moveButton.GameObject.ActiveSelf || !next.IsLive() || next.button is not { } buy)
                yield break;
            moveButton.OnClick.Invoke();
            // Waits for as long as the button stays disabled.
            yield return new WaitUntil(() => buy.Interactable);
            yield return Pause(0.6f);
            buy.OnClick.Invoke();
        }

        /// <summary>
        /// Presses the first button of that name under the root, inactive ones included; without a
        /// match nothing happens.
        /// </summary>
        private static void Click(Component root, string buttonName)
        {
            foreach (var button in root.GetComponentsInChildren<Button>(true))
            {
                if (button.Name == buttonName)
                {
                    button.OnClick.Invoke();
                    return;
                }
            }
        }
    }
}
