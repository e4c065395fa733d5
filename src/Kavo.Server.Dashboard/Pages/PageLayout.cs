/*
 * Turns a finished body fragment into a complete HTML document. A page such as SignInPage builds
 * its markup in an Html of its own, then passes the resulting string to Wrap, which places it
 * inside the main element of a second Html and returns the whole as text. The style sheet is
 * embedded in the head, so the markup in the body depends on it only through class names and
 * colour variables. Nothing is kept between calls.
 */
namespace Kavo.Server.Dashboard.Pages;

/// <summary>The frame every dashboard page shares: head, inline style sheet and the page's main column.</summary>
internal static class PageLayout
{
    /// <summary>
    /// SignInPage shows this as its heading and also puts it in front of " · sign in" for the
    /// browser title, so a change here shows in both places.
    /// </summary>
    public const string Title = "Starlift — level funnel";

    /// <summary>
    /// The two arguments are treated differently: title goes in through Text, while body goes in
    /// through Raw just like the fixed markup, so the caller must pass complete HTML whose own
    /// values were already written with Text or Attribute.
    /// </summary>
    public static string Wrap(string title, string body)
    {
        var page = new Html();
        page.Raw("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Raw("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Raw("<meta name=\"robots\" content=\"noindex\">")
            .Raw("<title>").Text(title).Raw("</title><style>").Raw(Style).Raw("</style></head><body><main>")
            .Raw(body)
            .Raw("</main></body></html>");
        return page.ToString();
    }

    /// <summary>
    /// A plain raw string, not an interpolated one, so the single CSS braces stand as they are;
    /// adding a $ prefix would turn them into interpolation holes. The chart code names --started
    /// and --finished inside string arguments, and the pages name classes such as panel, muted and
    /// signin the same way, so the compiler will not notice when a rename here leaves them
    /// unstyled.
    /// </summary>
    private const string Style = """
        :root { --ink: #1d2430; --muted: #5b6577; --line: #dde2ea; --panel: #ffffff; --page: #f3f5f8;
                --started: #9cc3f5; --finished: #1d63c9; --crash: #c92a2a; --accent: #1d63c9; }
        * { box-sizing: border-box; }
        body { margin: 0; background: var(--page); color: var(--ink);
               font: 15px/1.45 system-ui, -apple-system, "Segoe UI", Roboto, "DejaVu Sans", sans-serif; }
        main { max-width: 1120px; margin: 0 auto; padding: 20px 24px 40px; }
        header { display: flex; align-items: center; justify-content: space-between; gap: 16px; margin-bottom: 12px; }
        h1 { font-size: 24px; margin: 0; letter-spacing: -0.01em; }
        h2 { font-size: 19px; margin: 0 0 4px; }
        p { margin: 4px 0 10px; }
        .muted { color: var(--muted); }
        .panel { background: var(--panel); border: 1px solid var(--line); border-radius: 8px; padding: 16px 18px; margin: 14px 0; }
        form.filter { display: flex; flex-wrap: wrap; align-items: end; gap: 10px 16px; }
        label { display: flex; flex-direction: column; font-size: 13px; color: var(--muted); gap: 3px; }
        input, button, select { height: 34px; }
        select { font: inherit; color: inherit; padding: 0 6px; border: 1px solid #b8c0cc; border-radius: 5px; background: #fff; max-width: 180px; }
        input { font: inherit; color: inherit; padding: 0 8px; border: 1px solid #b8c0cc; border-radius: 5px; background: #fff; }
        button { font: inherit; padding: 0 14px; border-radius: 5px; border: 1px solid var(--accent); background: var(--accent); color: #fff; cursor: pointer; }
        button.quiet { background: #fff; color: var(--accent); }
        .quick a { margin-right: 12px; }
        a { color: var(--accent); }
        .problems { background: #fff4f4; border-color: #f0b4b4; color: #8a1c1c; }
        .problems ul { margin: 4px 0; padding-left: 20px; }
        .notice { background: #f1f7ff; border-color: #b8d3f5; }
        nav.locations a { margin-right: 14px; }
        table { border-collapse: collapse; width: 100%; font-variant-numeric: tabular-nums; margin-top: 8px; }
        th, td { padding: 5px 10px; border-bottom: 1px solid var(--line); text-align: right; white-space: nowrap; }
        th:first-child, td:first-child { text-align: left; }
        th { font-size: 13px; color: var(--muted); font-weight: 600; }
        tbody tr:hover { background: #f7f9fc; }
        table.errors td.message { text-align: left; white-space: normal; overflow-wrap: anywhere; width: 50%; }
        svg { display: block; width: 100%; height: auto; }
        svg text { font: 12px system-ui, -apple-system, "Segoe UI", Roboto, "DejaVu Sans", sans-serif; fill: var(--muted); }
        svg .value { fill: var(--ink); font-weight: 600; }
        .legend { font-size: 13px; color: var(--muted); }
        .swatch { display: inline-block; width: 11px; height: 11px; border-radius: 2px; margin: 0 5px 0 12px; vertical-align: -1px; }
        .signin { max-width: 420px; margin: 12vh auto 0; }
        .signin form { display: flex; flex-direction: column; gap: 12px; margin-top: 12px; }
        code { background: #eef1f5; padding: 1px 5px; border-radius: 4px; }
        """;
}
