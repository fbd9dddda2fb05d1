namespace BubbleBazaar.Game;

/// <summary>
/// The two web addresses the game hands to the system's opener. Hosts are configuration; paths are fixed.
/// Both are https only: a host given without a scheme, or with another scheme, is refused.
/// </summary>
public static class WebLinks
{
    public const string DefaultStoreHost = "https://play.google.com";
    public const string DefaultPrivacyHost = "https://bubblebazaar.blogspot.com";
    public const string StorePath = "/store/apps/details";
    public const string PrivacyPath = "/p/privacy.html";

    /// <summary>The store listing of the application: host + "/store/apps/details?id=" + identifier.</summary>
    public static string StoreListing(string host, string applicationIdentifier)
    {
        var h = Host(host, DefaultStoreHost);
        return h + StorePath + "?id=" + Uri.EscapeDataString(applicationIdentifier ?? "");
    }

    /// <summary>The maker's privacy page: host + "/p/privacy.html".</summary>
    public static string PrivacyPage(string host) => Host(host, DefaultPrivacyHost) + PrivacyPath;

    static string Host(string configured, string fallback)
    {
        var h = string.IsNullOrWhiteSpace(configured) ? fallback : configured.Trim().TrimEnd('/');
        if (!Uri.TryCreate(h, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttps || u.PathAndQuery != "/" || !string.IsNullOrEmpty(u.Fragment))
            h = fallback;
        return h;
    }
}
