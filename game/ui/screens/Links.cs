using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>Opens the screens' outbound links: web pages, e-mail drafts and the store page.</summary>
public static class Links
{
    public const string STORE_SCHEME = "market://";

    /// <summary>
    /// Opens <paramref name="url"/> with the platform's link opener. A store link has no handler on a desktop, so
    /// it opens the store's web page from the deployment settings instead, or nothing when none is set.
    /// </summary>
    public static bool Open(string url)
    {
        if (url.StartsWith(STORE_SCHEME, StringComparison.OrdinalIgnoreCase))
        {
            var web = DeploymentSettings.Current.StoreWebPageUrl;
            if (string.IsNullOrWhiteSpace(web))
            {
                Log.Print($"[Links] No store web page is set; the link {url} is not opened.");
                return false;
            }
            url = web;
        }
        return Application.OpenUrl(url);
    }
}
