using System.Diagnostics;
using System.Globalization;

namespace Furrow.Engine.Platform;

/// <summary>A desktop computer: no vibration, the OS language, the browser through the OS opener.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public string SystemLanguage => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
    {
        "fr" => "French",
        _ => "English",
    };

    public string DeviceModel => $"{Environment.OSVersion.Platform} desktop";

    public bool SupportsVibration => false;

    public bool OpenUrl(string url)
    {
        // Only web addresses: anything else (file:, a program path) would let data launch programs.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }

        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(psi);
            return process is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
