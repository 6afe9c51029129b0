/*
 * Checks where panels, cards, markers, bubbles and toasts land on screens of several shapes. The
 * tests build a clinic, set the screen size, bring up what is to be measured and let game time
 * run, then compare its screen rectangle with the screen's edges or with things that must stay
 * visible. World objects are brought into the same pixels through the main camera. Before
 * comparing, several tests make sure that the measured thing really is showing, since a hidden
 * panel would cover nothing and pass. Tests that open the debug menu reset its static visible flag
 * in a finally block, so that it does not carry over into the next test.
 */
using Bedside.Core;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.Patients;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>
/// The upgrade list, open, leaves the reception queue and the beds in sight, on a portrait and on a
/// landscape screen; the greeting and every page a player opens show whole on either.
/// </summary>
public sealed class PanelPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void TheOpenUpgradeListCoversNeitherTheQueueNorTheBeds(int width, int height)
    {
        using var clinic = new ClinicFixture();
        Screen.Width = width;
        Screen.Height = height;
        clinic.DismissGreeting();
        clinic.Run(0.5f);
        clinic.ClickButton(HospitalSceneBuilder.UpgradesButtonName);
        clinic.Run(0.5f);
        // More than one populator may exist; the one that has filled in entries is the list on
        // show.
        var list = EngineObject.FindObjectsOfType<SingleUpgradesPopulator>().First(p => p.displayers.Count > 0);
        var card = RectTransform.Of(list.GameObject).GetScreenRect();
        // A closed list would cover nothing and let the checks below pass without meaning.
        Assert.True(card.Height > 100f, "the list is not open");

        var camera = Camera.Main!;
        // Drops the depth, leaving a pixel position that can be compared with the card's
        // rectangle.
        Vector2 OnScreen(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
        // The point tested is 0.9 above the spot, at the body of a patient standing there and not
        // at its feet.
        foreach (var spot in EngineObject.FindObjectsOfType<ReceptionPosition>())
            Assert.False(card.Contains(OnScreen(spot.Transform.Position + new Vector3(0f, 0.9f, 0f))), $"{spot.Name} lies under the list at {width}×{height}");
        foreach (var bed in EngineObject.FindObjectsOfType<Bed>().Where(b => b.IsUnlocked))
            Assert.False(card.Contains(OnScreen(bed.Transform.Position)), $"{bed.Name} lies under the list at {width}×{height}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void TheGreetingShowsWholeOnEveryScreen(int width, int height)
    {
        using var clinic = new ClinicFixture();
        Screen.Width = width;
        Screen.Height = height;
        clinic.Run(0.2f);
        var greeting = EngineObject.FindObjectsOfType<OpenHospitalScreen>().Single();
        // The card is reached through its button, whose direct parent it must be.
        var card = greeting.button!.Transform.Parent!;
        var rect = RectTransform.Of(card.GameObject).GetScreenRect();
        Assert.True(rect.YMin >= 0f && rect.YMax <= height && rect.XMin >= 0f && rect.XMax <= width, $"the greeting card {rect} is cut off at {width}×{height}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void EveryPageAPlayerOpensShowsWholeOnEveryScreen(int width, int height)
    {
        try
        {
            using var clinic = new ClinicFixture();
            Screen.Width = width;
            Screen.Height = height;
            clinic.DismissGreeting();
            EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>().Single().HasRun = true;
            clinic.Run(0.5f);
            // Pages that are cut off are collected and reported together at the end, so one run
            // names all of them for this screen size.
            var cut = new List<string>();
            void LookAt(string page, RectTransform card)
            {
                var rect = card.GetScreenRect();
                if (rect.XMin < 0f || rect.YMin < 0f || rect.XMax > width || rect.YMax > height)
                    cut.Add($"{page} {rect}");
            }
            void Look(string page, string card)
            {
                clinic.Run(1f);
                // Finds the card by the end of its path among the active objects. Exactly one must
                // match: none means the page did not open, and two would leave it unclear which is
                // measured.
                var shown = EngineObject.FindObjectsOfType<RectTransform>().Where(r => r.GameObject.ActiveInHierarchy && Path(r.Transform).EndsWith(card, StringComparison.Ordinal)).ToList();
                Assert.True(shown.Count == 1, $"{page}: {shown.Count} cards at {card}");
                LookAt(page, shown[0]);
            }

            clinic.ClickButton("Gear");
            clinic.Run(1f);
            LookAt("settings", EngineObject.FindObjectsOfType<Bedside.UI.Setting>().Single().panelRect!);
            clinic.ClickButton(HospitalSceneBuilder.ResetButtonName);
            Look("reset confirmation", HospitalSceneBuilder.ResetConfirmationName + "/Page/Card");
            // The confirmation was opened from the settings, so two presses are needed: one for it
            // and one for the settings beneath.
            clinic.Press(Key.Escape);
            clinic.Press(Key.Escape);
            clinic.Run(0.5f);
            clinic.ClickButton(Bedside.Insight.InsightInterface.StatisticsButtonName);
            Look("statistics", "StatisticsPanel/Content/Card");
            clinic.Press(Key.Escape);
            clinic.Press(Key.F1);
            Look("keys", "KeysHelpPanel/Content/Card");
            // F1 closes the keys page it opened. Only with no page left open does the following
            // Escape bring up the pause page and not close something else.
            clinic.Press(Key.F1);
            clinic.Press(Key.Escape);
            Look("pause", "Pause Page/Card");
            clinic.Press(Key.Escape);
            // Each station's popup, over its station.
            for (var i = 0; i < 2; i++)
            {
                // Adding i to the key of digit 1 gives digit 1 for the first station and digit 2
                // for the second.
                clinic.Press(Key.Alpha1 + i);
                clinic.Run(1f);
                LookAt($"station {i + 1} popup", RectTransform.Of(StationPopup.Instance!.GameObject));
                // The popup is closed before the next round, because both stations are measured
                // through the same StationPopup instance.
                clinic.Press(Key.Escape);
            }
            clinic.Press(HospitalSceneBuilder.DebugMenuKey);
            Look("debug", "UICanvas/Debug Menu");
            Assert.True(cut.Count == 0, $"cut off at {width}×{height}: " + string.Join("; ", cut));
        }
        finally
        {
            // The flag is static and outlives the clinic, and the menu is still open when the test
            // ends, whether it passed or failed.
            Bedside.UI.DebugMenu.visible = false;
        }
    }

    /// <summary>
    /// Walks up to the root and joins the names on the way back. A "Card" in "Content" in
    /// "StatisticsPanel" gives a path ending in "StatisticsPanel/Content/Card", whatever lies
    /// above.
    /// </summary>
    private static string Path(Transform t) => t.Parent is { } parent ? Path(parent) + "/" + t.GameObject.Name : t.GameObject.Name;

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 768, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, true)]
    [InlineData(2560, 1080, true)]
    public void TheCompleteHospitalsButtonAndTheGamesEndCardLeaveTheQueueAndTheUpgradesButtonFree(int width, int height, bool lastHospital)
    {
        try
        {
            using var clinic = new ClinicFixture();
            if (lastHospital)
            {
                // The Clinic as the only hospital of the list: completing it ends the game.
                var manager = HospitalIndexManager.Instance!;
                // Keeps only the first entry: with three hospitals, two are removed starting at
                // index 1.
                manager.hospitals.RemoveRange(1, manager.hospitals.Count - 1);
                // The scene is loaded again so that its objects start up with the shortened list.
                SceneManager.LoadScene(clinic.Hospital.Scene);
                clinic.Run(0.2f);
            }
            Screen.Width = width;
            Screen.Height = height;
            clinic.DismissGreeting();
            EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>().Single().HasRun = true;
            clinic.Press(HospitalSceneBuilder.DebugMenuKey);
            clinic.ClickButton("Max Stations");
            // The menu is closed again before measuring; only its button for completing the
            // stations was needed.
            clinic.Press(HospitalSceneBuilder.DebugMenuKey);
            clinic.Run(1f);

            // Completing the stations shows the game's end card in the last hospital and the
            // button to the next hospital elsewhere, so the same checks serve both.
            var shown = lastHospital
                ? EngineObject.FindObjectsOfType<CompletionCard>().Single().content!
                : EngineObject.FindObjectsOfType<MoveToNextButton>().Single().button!.GameObject;
            Assert.True(shown.ActiveInHierarchy);
            var rect = RectTransform.Of(shown).GetScreenRect();
            Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= width && rect.YMax <= height, $"{shown.Name} {rect} is cut off at {width}×{height}");
            var upgrades = EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == HospitalSceneBuilder.UpgradesButtonName);
            Assert.False(rect.Overlaps(RectTransform.Of(upgrades.GameObject).GetScreenRect()), $"{shown.Name} covers the upgrades button at {width}×{height}");
            var camera = Camera.Main!;
            foreach (var spot in EngineObject.FindObjectsOfType<ReceptionPosition>().Where(p => p.IsUnlocked))
            {
                var p = camera.WorldToScreenPoint(spot.Transform.Position + new Vector3(0f, 0.9f, 0f));
                Assert.False(rect.Contains(new Vector2(p.X, p.Y)), $"{shown.Name} covers {spot.Name} at {width}×{height}");
            }
        }
        finally
        {
            Bedside.UI.DebugMenu.visible = false;
        }
    }

    [Theory]
    [InlineData(1, 1280, 720)]
    [InlineData(1, 2560, 1080)]
    [InlineData(2, 1280, 720)]
    public void TheMarkersOverAffordableStationsStayOnTheScreen(int hospital, int width, int height)
    {
        var store = new MemoryPreferenceStore();
        // The saved index is written before the fixture is built, which makes it start in that
        // hospital.
        store.SetInt(Bedside.Core.SaveKeys.CurrentHospitalIndex, hospital);
        using var ward = new ClinicFixture(store: store);
        Screen.Width = width;
        Screen.Height = height;
        ward.DismissGreeting();
        // Far more cash than needed for an upgrade, so that markers over affordable stations
        // appear.
        ward.Wallet.AddResource(ward.Builder.Cash, 10_000_000, true);
        ward.Run(1f);
        var markers = EngineObject.FindObjectsOfType<StationUpgradeAvailableIndicator>().Select(i => i.indicator!).Where(m => m.ActiveInHierarchy).ToList();
        // With no marker showing, the loop below would check nothing and still pass.
        Assert.NotEmpty(markers);
        foreach (var marker in markers)
        {
            var rect = RectTransform.Of(marker).GetScreenRect();
            Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= width && rect.YMax <= height, $"{marker.Name} {rect} is cut off at {width}×{height}");
        }
    }

    [Theory]
    [MemberData(nameof(HospitalsAndScreens))]
    public void NoOrderBubbleGoesUnderTheRowAlongTheTop(int hospital, int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        using var ward = new ClinicFixture(content =>
        {
            // Every bed open, so bubbles float over the back row too.
            var layout = content.All<HospitalData>()[hospital].Layout!;
            foreach (var upgrade in layout.bedGroups.SelectMany(g => g.upgrades))
                SaveKeys.SetBool(SaveKeys.Upgraded(upgrade.key), true);
            Prefs.SetInt(OpenHospitalScreen.PlayerPrefsKey, hospital);
            SaveKeys.SetBool(SaveKeys.TutorialHasRun(Bedside.Tutorial.CheckInTutorial.Key), true);
        }, hospital);
        // The size was set before the fixture and is set again here, so the run below uses it
        // whatever the constructor leaves in place.
        Screen.Width = width;
        Screen.Height = height;
        var row = EngineObject.FindObjectsOfType<Bedside.UI.TopRowLayout>().Single();
        // The row along the top is the cash pill, the progress bar and its buttons; those not
        // showing are left out at each comparison.
        var pieces = new List<RectTransform> { row.cashPill!, row.progressBar! };
        pieces.AddRange(row.buttons);
        var seen = 0;
        // 120 rounds of 0.5 s make a minute of play, with the bubbles compared after each round.
        for (var t = 0; t < 120; t++)
        {
            ward.TapWaitingPatients();
            ward.Run(0.5f);
            foreach (var popup in EngineObject.FindObjectsOfType<PatientPopup>())
            {
                // Passes over popups that are inactive or whose content is hidden, since their
                // rectangles are not on show.
                if (!popup.IsActive || popup.content is not { ActiveInHierarchy: true } content)
                    continue;
                var bubble = RectTransform.Of(content).GetScreenRect();
                seen++;
                foreach (var piece in pieces.Where(p => p.GameObject.ActiveInHierarchy))
                    Assert.False(bubble.Overlaps(piece.GetScreenRect()), $"a bubble {bubble} goes under {piece.Name} {piece.GetScreenRect()} at {width}×{height}");
            }
        }
        // Counts sightings, not patients. At least one is needed for the comparisons above to have
        // taken place.
        Assert.True(seen > 0, "no bubble was shown");
    }

    public static TheoryData<int, int, int> HospitalsAndScreens()
    {
        // Three hospitals on three screens make nine cases, used by both the bubble test and the
        // toast test.
        var data = new TheoryData<int, int, int>();
        foreach (var hospital in new[] { 0, 1, 2 })
        {
            foreach (var (width, height) in new[] { (540, 960), (1280, 720), (2560, 1080) })
                data.Add(hospital, width, height);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(HospitalsAndScreens))]
    public void AToastCoversNoBedStationQueueOrButton(int hospital, int width, int height)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Bedside.Core.SaveKeys.CurrentHospitalIndex, hospital);
        using var ward = new ClinicFixture(store: store);
        Screen.Width = width;
        Screen.Height = height;
        ward.DismissGreeting();
        ward.Run(0.5f);
        // A long message makes a wide banner, which is harder to keep clear of its surroundings
        // than a short one.
        Bedside.UI.Toast.TryShow("Saved screenshot-20261225-120000-000.png");
        // Gives the toast time to come up; the width check below fails if it has not.
        ward.Run(0.4f);
        var banner = RectTransform.Of(Bedside.UI.Toast.Instance!.content!).GetScreenRect();
        Assert.True(banner.Width > 100f, "no toast");
        Assert.True(banner.XMin >= 0f && banner.XMax <= width && banner.YMin >= 0f && banner.YMax <= height, $"the toast {banner} is cut off at {width}×{height}");

        var things = new List<(string Name, GameObject Object)>();
        things.AddRange(EngineObject.FindObjectsOfType<Bed>().Select(b => ("bed " + b.Name, b.GameObject)));
        // Inactive stations are included here, unlike the beds and reception spots.
        things.AddRange(EngineObject.FindObjectsOfType<Station>(true).Select(s => ("station " + s.Name, s.GameObject)));
        things.AddRange(EngineObject.FindObjectsOfType<ReceptionPosition>().Select(p => ("reception " + p.Name, p.GameObject)));
        foreach (var (name, thing) in things)
        {
            // Things for which no screen rectangle comes back are passed over.
            if (PopupSpacing.ScreenRect(thing, Camera.Main!) is { } rect)
                Assert.False(banner.Overlaps(rect), $"the toast {banner} covers {name} {rect} at {width}×{height}");
        }
        // The hidden debug menu's buttons are drawn transparent and count as nothing.
        foreach (var button in EngineObject.FindObjectsOfType<Button>().Where(b => b.GetComponentInParent<Bedside.UI.DebugMenu>() is null))
        {
            var rect = RectTransform.Of(button.GameObject).GetScreenRect();
            Assert.False(banner.Overlaps(rect), $"the toast {banner} covers the button {button.Name} {rect} at {width}×{height}");
        }
    }
}
