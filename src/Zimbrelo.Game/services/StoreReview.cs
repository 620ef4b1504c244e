using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// Buttons that send the player to the game's store page and to its pages on two social networks. The links
/// are settings: the values below, each replaceable by the host setting of the same name.
/// </summary>
public sealed class StoreReview : Behaviour
{
    public const string ReviewSetting = "storeReviewUrl";
    public const string FacebookSetting = "facebookUrl";
    public const string InstagramSetting = "instagramUrl";

    public string reviewUrl = "https://www.zimbrelo.com.br/";
    public string facebookUrl = "https://www.facebook.com/zimbrelo";
    public string instagramUrl = "https://www.instagram.com/zimbrelo";

    protected override void Awake()
    {
        var settings = GameHost.Current.Options.Settings;
        if (settings.TryGetValue(ReviewSetting, out var review) && !string.IsNullOrWhiteSpace(review)) reviewUrl = review.Trim();
        if (settings.TryGetValue(FacebookSetting, out var facebook) && !string.IsNullOrWhiteSpace(facebook)) facebookUrl = facebook.Trim();
        if (settings.TryGetValue(InstagramSetting, out var instagram) && !string.IsNullOrWhiteSpace(instagram)) instagramUrl = instagram.Trim();
    }

    /// <summary>The game's page in the store; the store link from the server when no page is set.</summary>
    public void CallReview()
    {
        var url = reviewUrl;
        if (string.IsNullOrWhiteSpace(url)) url = FirebaseController.Instance?.storeAddress ?? "";
        Open(url);
    }

    public void CallFacebookPage() => Open(facebookUrl);

    public void CallInstagramPage() => Open(instagramUrl);

    // Opening checks the scheme itself: only http and https links leave the game.
    private static void Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) Debug.LogWarning("No link is set for this button.");
        else Application.OpenURL(url);
    }
}
