namespace Bedside.Showcases;

/// <summary>
/// Registers every subsystem's showcase scene in the engine's scene catalog, so the desktop host
/// can open each by name ("--scene NAME"). A showcase is the visual fixture of its subsystem; its
/// headless test builds the same scene.
/// </summary>
public static class ShowcaseCatalog
{
    public static void RegisterAll()
    {
        WardShowcase.Register();
        UIShowcase.Register();
        CharacterShowcase.Register();
        WalletShowcase.Register();
        TapShowcase.Register();
        FacilitiesShowcase.Register();
        FeedbackShowcase.Register();
        PatientShowcase.Register();
        NurseShowcase.Register();
        ScreensShowcase.Register();
        TutorialShowcase.Register();
        PurchaseShowcase.Register();
        AutoStaffShowcase.Register();
    }
}
