using System.Security.Cryptography.X509Certificates;
using Microsoft.Playwright;

namespace Kavo.Server.Dashboard.Tests.Support;

/// <summary>
/// The system's chromium, headless, trusting one server certificate by its public key alone (no certificate check
/// is switched off), and its pages at a laptop's screen size. The game server's tests use it too.
/// </summary>
public static class HeadlessChromium
{
    public static async Task<(IPlaywright Playwright, IBrowser Browser)> LaunchAsync(string executable, X509Certificate2 trusted)
    {
        var playwright = await Playwright.CreateAsync();
        try
        {
            var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = executable,
                Headless = true,
                Args =
                [
                    "--disable-gpu",
                    "--disable-background-networking",
                    "--disable-component-update",
                    "--disable-sync",
                    "--no-first-run",
                    $"--ignore-certificate-errors-spki-list={TestCertificate.PublicKeyPin(trusted)}",
                ],
            });
            return (playwright, browser);
        }
        catch
        {
            playwright.Dispose();
            throw;
        }
    }

    /// <summary>A fresh page with no cookies, at a laptop's screen size, in UTC.</summary>
    public static async Task<IPage> NewPageAsync(IBrowser browser, Uri baseUrl)
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = baseUrl.ToString(),
            ViewportSize = new ViewportSize { Width = 1280, Height = 800 },
            Locale = "en-GB",
            TimezoneId = "UTC",
        });
        return await context.NewPageAsync();
    }
}
