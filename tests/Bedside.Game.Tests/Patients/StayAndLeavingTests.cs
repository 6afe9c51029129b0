using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Game.Tests.Patients;

public sealed class StayAndLeavingTests : IDisposable
{
    private readonly PatientWard ward = new();

    public void Dispose() => ward.Dispose();

    [Fact]
    public void A_patient_walks_in_is_treated_pays_frees_its_bed_at_once_and_walks_out_to_its_pool()
    {
        ward.Load();
        var opened = new List<Bed>();
        void OnOpened(Bed bed) => opened.Add(bed);
        Bed.Opened += OnOpened;
        try
        {
            var patient = ward.Spawn();
            ward.RunUntilWaiting(patient);
            Assert.True(ward.CheckIn(patient));
            var bed = patient.Bed!;
            var stay = PatientWard.StayOf(patient);
            ward.RunUntil(() => stay.IsReadyForTreatment);
            Assert.Equal(bed.SleepPosition!.Position.X, patient.Transform.Position.X, 3);

            var item = ward.Item("bandage");
            stay.FulfillOrder(item);

            Assert.False(item.GameObject.ActiveSelf);
            Assert.Equal(25, ward.CashHeld);
            Assert.True(stay.IsTreated);
            Assert.False(bed.IsOccupied);
            Assert.Equal([bed], opened);
            Assert.False(patient.Popup!.IsActive);

            ward.RunUntil(() => !patient.GameObject.ActiveSelf, 2400);
            Assert.Null(patient.StateMachine!.CurrentState);
        }
        finally
        {
            Bed.Opened -= OnOpened;
        }
    }
}
