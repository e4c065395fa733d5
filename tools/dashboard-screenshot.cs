#:package Microsoft.Playwright
#:property PublishAot=false
// Signs in to a running starlift-server's dashboard in the system's chromium and saves a picture of the page:
//
//   dotnet run tools/dashboard-screenshot.cs -- URL CERT_PEM OUT_PNG  < token
//
// The operator token comes on standard input, never as an argument (the process list shows arguments to every
// user). Chromium trusts the server's certificate by its public key alone; STARLIFT_CHROMIUM names it, else
// chromium or chromium-browser on PATH.
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Playwright;

if (args.Length != 3)
{
    Console.Error.WriteLine("usage: dotnet run tools/dashboard-screenshot.cs -- URL CERT_PEM OUT_PNG < token");
    return 2;
}

var (url, certificateFile, output) = (new Uri(args[0].TrimEnd('/') + "/"), args[1], Path.GetFullPath(args[2]));
var token = Console.In.ReadLine();
if (string.IsNullOrEmpty(token))
{
    Console.Error.WriteLine("dashboard-screenshot: no token on standard input; pipe the operator token in.");
    return 1;
}

var chromium = Environment.GetEnvironmentVariable("STARLIFT_CHROMIUM") is { Length: > 0 } named
    ? named
    : (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .SelectMany(folder => new[] { "chromium", "chromium-browser" }.Select(name => Path.Combine(folder, name)))
        .FirstOrDefault(File.Exists);
if (chromium is null || !File.Exists(chromium))
{
    Console.Error.WriteLine("dashboard-screenshot: no chromium found; install the system's chromium package or set STARLIFT_CHROMIUM to its executable.");
    return 1;
}

using var certificate = X509CertificateLoader.LoadCertificateFromFile(certificateFile);
var pin = Convert.ToBase64String(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()));
using var playwright = await Playwright.CreateAsync();
await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
{
    ExecutablePath = chromium,
    Headless = true,
    Args = ["--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run", $"--ignore-certificate-errors-spki-list={pin}"],
});
var context = await browser.NewContextAsync(new BrowserNewContextOptions
{
    BaseURL = url.ToString(),
    ViewportSize = new ViewportSize { Width = 1280, Height = 800 },
    Locale = "en-GB",
    TimezoneId = "UTC",
});
var page = await context.NewPageAsync();
await page.GotoAsync("sign-in");
await page.FillAsync("input[name=token]", token);
await page.ClickAsync("button[type=submit]");
await page.WaitForLoadStateAsync(LoadState.NetworkIdle);
if (await page.Locator("tr[data-level]").CountAsync() == 0)
{
    var message = await page.Locator("#message, [role=alert], .notice").AllInnerTextsAsync();
    Console.Error.WriteLine($"dashboard-screenshot: the dashboard at {page.Url} shows no levels: {string.Join(" ", message)}");
    return 1;
}

await page.ScreenshotAsync(new PageScreenshotOptions { Path = output, FullPage = true });
Console.WriteLine($"{output}: {await page.Locator("tr[data-level]").CountAsync()} levels on the page");
return 0;
