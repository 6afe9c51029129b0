using Bedside.Content;

namespace Bedside.Hospitals;

/// <summary>
/// A hospital must be able to earn: patients come in, and every treatment they order can be
/// served end to end, by a bed that opens some time and by someone who treats at it (a nurse who
/// is hired some time, or bed-side staff at the bed). And something must earn before anything is
/// bought, unless the wallet starts with cash to buy with: a ward where nothing can ever pay is a
/// dead game, however well each part reads on its own.
/// </summary>
public sealed class ServableTreatmentRule : IContentRule
{
    public void Check(GameContent content, Action<ContentError> report)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(report);
        foreach (var layout in content.All<HospitalLayout>())
        {
            var (file, path) = content.PlaceOf(layout);
            void Fault(string where, string fault) => report(new ContentError(file, ContentReader.Join(path, where), fault));

            if (layout.reception.startingPositionCount < 1)
                Fault("reception.startingPositionCount", "no reception position is open at the start, so no patient ever comes in");
            var nursesEver = HospitalLayout.Reach(layout.nurses.startingNurseCount, layout.nurses.upgrades) > 0;
            var earnsAtStart = false;
            for (var i = 0; i < layout.patients.orders.Count; i++)
            {
                var order = layout.patients.orders[i];
                if (order.treatment is not { } treatment)
                    continue;
                var where = "patients.orders[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                var groups = layout.bedGroups.Where(g => g.supportedTreatments.Contains(treatment)).ToList();
                if (groups.Count > 0 && groups.All(g => HospitalLayout.Reach(g.startingBedCount, g.upgrades) < 1))
                    Fault(where + ".treatment", $"no bed for '{treatment.Id}' ever opens (every group that serves it starts with none and no upgrade adds one)");
                var staffed = groups.Exists(g => g.bedSideStaff is not null);
                if (order.nurseRoutine != NurseRoutineKind.none && !nursesEver && !staffed)
                    Fault(where + ".nurseRoutine", $"no one ever treats '{treatment.Id}': no nurse is hired (none at the start and no upgrade adds one) and its beds have no bed-side staff");

                var station = layout.stations.Find(s => ReferenceEquals(s.treatment, treatment));
                earnsAtStart |= station is { locked: null } && groups.Exists(g =>
                    g.startingBedCount > 0 && (g.bedSideStaff is { upgrade: null } || (order.nurseRoutine != NurseRoutineKind.none && layout.nurses.startingNurseCount > 0)));
            }
            if (!earnsAtStart && layout.wallet.startingCash <= 0 && layout.patients.orders.Count > 0)
                Fault("patients.orders", "no treatment can be served before something is bought (an open station, a bed at the start and a nurse or bed-side staff for it), and the wallet starts with no cash: nothing can ever be earned");
        }
    }
}
