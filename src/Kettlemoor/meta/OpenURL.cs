using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Buttons that open the social page and the privacy policy (both links are settings).</summary>
public class OpenURL : Script
{
    public void openFacebookPage() => Application.OpenUrl(GameSettings.Current.SocialPageLink);

    public void openPP() => Application.OpenUrl(GameSettings.Current.PrivacyPolicyLink);
}
