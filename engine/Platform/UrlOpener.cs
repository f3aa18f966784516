using System.Diagnostics;

namespace Morvane.Engine.Platform;

/// <summary>Starts an external program with an argument list. The desktop one never goes through a shell.</summary>
public interface IProcessLauncher
{
    void Start(string fileName, IReadOnlyList<string> arguments);
}

/// <summary>Starts processes directly (no shell), so nothing in an argument is ever interpreted.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public static readonly ProcessLauncher Instance = new();

    public static ProcessStartInfo CreateStartInfo(string fileName, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    public void Start(string fileName, IReadOnlyList<string> arguments)
    {
        using var process = Process.Start(CreateStartInfo(fileName, arguments));
    }
}

/// <summary>
/// Which links the game may open and how: only web pages (http, https) and e-mail (mailto), handed to the desktop's
/// own opener as a single argument.
/// </summary>
public static class UrlOpener
{
    public const int MAX_URL_LENGTH = 2048;

    private static readonly string[] _allowedSchemes = { "http", "https", "mailto" };

    /// <summary>True when <paramref name="url"/> may be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool IsAllowed(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(url))
        {
            reason = "the link is empty";
            return false;
        }
        if (url.Length > MAX_URL_LENGTH)
        {
            reason = $"the link is longer than {MAX_URL_LENGTH} characters";
            return false;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "the link contains a control character or a blank";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return false;
        }
        if (Array.IndexOf(_allowedSchemes, uri.Scheme) < 0)
        {
            reason = $"the scheme '{uri.Scheme}' is not allowed (only http, https and mailto are)";
            return false;
        }
        if (uri.Scheme != "mailto" && string.IsNullOrEmpty(uri.Host))
        {
            reason = "the web address has no host";
            return false;
        }
        return true;
    }

    /// <summary>The program and arguments that open a link on <paramref name="os"/> ("linux", "windows", "macos").</summary>
    public static (string FileName, string[] Arguments) CommandFor(string os, string url) => os switch
    {
        "windows" => ("rundll32", new[] { "url.dll,FileProtocolHandler", url }),
        "macos" => ("open", new[] { url }),
        _ => ("xdg-open", new[] { url }),
    };

    public static string CurrentOs => OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";
}
