using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>Asks a grown-up once whether advertisements may be personalised, and records the answer.</summary>
public sealed class ConcentAndPolicy : Component
{
    [Required] public SceneObject? consentPanel;
    [Required] public SceneObject? privacyPanel;

    protected override void Start() => consentPanel!.SetActive(!Settings.HasKey(MobAdsNetwork.ConsentKey));

    public void Accept()
    {
        Settings.SetInt(MobAdsNetwork.ConsentKey, 1);
        consentPanel!.SetActive(false);
    }

    public void Decline()
    {
        Settings.SetInt(MobAdsNetwork.ConsentKey, 0);
        consentPanel!.SetActive(false);
    }

    public void ShowPrivacy() => privacyPanel!.SetActive(true);
    public void PrivacyOkay() => privacyPanel!.SetActive(false);
}
