using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Asks a grown-up whether advertisements may be personalised, and records the answer only once the
/// grown-ups' gate is passed: a child's tap on an answer records nothing.
/// </summary>
public sealed class ConcentAndPolicy : Component
{
    [Required] public SceneObject? consentPanel;
    [Required] public SceneObject? privacyPanel;

    protected override void Start()
    {
        if (!Settings.HasKey(MobAdsNetwork.ConsentKey)) consentPanel!.SetActive(true);
    }

    public void Accept() => Answer(1);

    public void Decline() => Answer(0);

    private void Answer(int consent) => GrownUpGate.Ask(GatePurposes.Consent, () =>
    {
        Settings.SetInt(MobAdsNetwork.ConsentKey, consent);
        // The grown-up who answered has read the notice the question stands in.
        Settings.SetInt(MainMenu.PrivacyKey, 1);
        Log.Info($"Consent answered: {(consent == 1 ? "personalised" : "not personalised")}");
        consentPanel!.SetActive(false);
        privacyPanel!.SetActive(false);
        MainMenu.ExitIsOk = true;
    });

    public void ShowPrivacy() => privacyPanel!.SetActive(true);
    public void PrivacyOkay() => privacyPanel!.SetActive(false);
}
