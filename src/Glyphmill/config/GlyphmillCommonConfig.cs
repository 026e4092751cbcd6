namespace Glyphmill.Config;

/// <summary>What is common to every panel of the remote configuration.</summary>
public class GlyphmillCommonConfig
{
    /// <summary>The page the rating prompt opens.</summary>
    public string androidReviewUrl = "https://play.google.com/store/apps/details?id=com.glyphmill.game";
}
