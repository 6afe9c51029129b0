using Bedside.Core;
using Bedside.Engine.UI;
using Bedside.Hospitals;
using Bedside.Patients;
using Xunit.Abstractions;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>
/// A full reception in every shipped hospital on a small portrait screen: every place open and
/// taken, then every waiting patient tapped at once (the same on a landscape screen). The bubbles that then float over the queue
/// (the order bubbles of the patients who got a bed, the no-bed signs of those who did not, and
/// the waiting hint) each keep a patch of screen of their own.
/// </summary>
public sealed class ReceptionBubbleTests(ITestOutputHelper output)
{
    public static TheoryData<int, bool, int, int> Cases()
    {
        var data = new TheoryData<int, bool, int, int>();
        foreach (var hospital in new[] { 0, 1, 2 })
        {
            foreach (var bedForEveryone in new[] { true, false })
            {
                data.Add(hospital, bedForEveryone, 540, 960);
                data.Add(hospital, bedForEveryone, 1280, 720);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryBubbleOverAFullQueueReadsOnItsOwn(int hospital, bool bedForEveryone, int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        using var ward = new ClinicFixture(content =>
        {
            var layout = content.All<HospitalData>()[hospital].Layout!;
            foreach (var upgrade in layout.reception.upgrades)
                SaveKeys.SetBool(SaveKeys.Upgraded(upgrade.key), true);
            if (bedForEveryone)
            {
                foreach (var upgrade in layout.bedGroups.SelectMany(g => g.upgrades))
                    SaveKeys.SetBool(SaveKeys.Upgraded(upgrade.key), true);
            }
            Prefs.SetInt(OpenHospitalScreen.PlayerPrefsKey, hospital);
            SaveKeys.SetBool(SaveKeys.TutorialHasRun(Bedside.Tutorial.CheckInTutorial.Key), true);
        }, hospital);
        Screen.Width = width;
        Screen.Height = height;
        var places = ClinicFixture.ReceptionPositions.Count(p => p.IsUnlocked);
        Assert.True(places >= 4, $"only {places} reception places open");
        Assert.True(ward.RunUntil(() => ClinicFixture.WaitingPatients.Count() == places, 300f), "the queue never filled");

        ward.TapWaitingPatients();
        // A moment for the bubbles to move to their places; the signs stay up for a second.
        ward.Run(0.3f);
        var bubbles = Bubbles();
        foreach (var (name, rect) in bubbles)
            output.WriteLine($"{name}: {rect}");
        Assert.True(bubbles.Count >= places, $"{bubbles.Count} bubbles over {places} tapped patients");
        for (var i = 0; i < bubbles.Count; i++)
        {
            for (var j = i + 1; j < bubbles.Count; j++)
                Assert.False(bubbles[i].Rect.Overlaps(bubbles[j].Rect), $"{bubbles[i].Name} {bubbles[i].Rect} overlaps {bubbles[j].Name} {bubbles[j].Rect}");
        }
    }

    /// <summary>Every bubble on screen now: the shown order popups, the no-bed signs and the waiting hint.</summary>
    private static List<(string Name, Rect Rect)> Bubbles()
    {
        var bubbles = new List<(string, Rect)>();
        foreach (var patient in EngineObject.FindObjectsOfType<Patient>())
        {
            if (patient.Popup is { IsActive: true } popup)
                bubbles.Add(("popup of " + patient.Name, RectTransform.Of(popup.content!).GetScreenRect()));
        }
        foreach (var sign in EngineObject.FindObjectsOfType<NoBedIndicator>())
            bubbles.Add(("no-bed sign", PopupSpacing.ScreenRect(sign.GameObject, Camera.Main!)!.Value));
        var hint = EngineObject.FindObjectsOfType<AtReceptionPatientFollower>().Single();
        if (hint.Target is not null && PopupSpacing.ScreenRect(hint.GameObject, Camera.Main!) is { } marker)
            bubbles.Add(("waiting hint", marker));
        return bubbles;
    }
}
