/// <summary>How the desktop channel answers advert requests.</summary>
public enum DesktopAdsMode
{
    /// <summary>Adverts are the in-game sponsor overlay and placeholder panels.</summary>
    Simulate,

    /// <summary>Skip-adverts mode: rewards at once, no adverts.</summary>
    Skip,

    /// <summary>No advert is ever ready.</summary>
    None,
}
