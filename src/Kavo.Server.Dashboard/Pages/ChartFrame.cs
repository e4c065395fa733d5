namespace Kavo.Server.Dashboard.Pages;

/// <summary>
/// The plot area of a bar chart: its size, a vertical scale rounded up to a readable top, and the grid lines with
/// their counts. Both charts draw their bars inside it.
/// </summary>
internal sealed class ChartFrame
{
    public const double Width = 1040;
    // Room for a tick of seven digits with separators ("2,000,000") left of the plot.
    public const double Left = 76;
    public const double Right = 12;
    public const double Top = 28;
    public const double Bottom = 34;

    private const int AboutTicks = 4;

    public ChartFrame(double height, int largest)
    {
        Height = height;
        Step = NiceStep(Math.Max(largest, 1) / (double)AboutTicks);
        Ceiling = Math.Max(Step, Math.Ceiling(Math.Max(largest, 1) / Step) * Step);
    }

    public double Height { get; }

    public double Step { get; }

    /// <summary>The count at the top of the plot.</summary>
    public double Ceiling { get; }

    public double PlotWidth => Width - Left - Right;

    public double PlotHeight => Height - Top - Bottom;

    public double Baseline => Height - Bottom;

    public double BarHeight(int value) => value <= 0 ? 0 : PlotHeight * value / Ceiling;

    /// <summary>Opens the svg element and draws the grid; the caller adds bars and closes it with <see cref="Close"/>.</summary>
    public void Open(Html html, string description)
    {
        html.Raw("<svg xmlns=\"http://www.w3.org/2000/svg\" role=\"img\"")
            .Raw($" viewBox=\"0 0 {Html.Number(Width)} {Html.Number(Height)}\"")
            .Attribute("aria-label", description)
            .Raw(">")
            .Raw($"<text x=\"{Html.Number(Left - 8)}\" y=\"{Html.Number(Top - 14)}\" text-anchor=\"end\">players</text>");
        for (var tick = 0.0; tick <= Ceiling + Step / 2; tick += Step)
        {
            var y = Baseline - PlotHeight * tick / Ceiling;
            var stroke = tick == 0 ? "#9aa4b2" : "#e6e9ef";
            html.Raw($"<line x1=\"{Html.Number(Left)}\" x2=\"{Html.Number(Width - Right)}\" y1=\"{Html.Number(y)}\" y2=\"{Html.Number(y)}\" stroke=\"{stroke}\"/>")
                .Raw($"<text x=\"{Html.Number(Left - 8)}\" y=\"{Html.Number(y + 4)}\" text-anchor=\"end\">")
                .Text(Html.Count((int)tick))
                .Raw("</text>");
        }
    }

    public static void Close(Html html) => html.Raw("</svg>");

    /// <summary>A dashed upright line across the plot, to separate groups of bars.</summary>
    public void Divider(Html html, double x)
        => html.Raw($"<line x1=\"{Html.Number(x)}\" x2=\"{Html.Number(x)}\" y1=\"{Html.Number(Top - 6)}\" y2=\"{Html.Number(Baseline + 26)}\" stroke=\"#c3cad5\" stroke-dasharray=\"4 4\"/>");

    public void Bar(Html html, double x, double width, int value, string fill, string title)
    {
        var height = BarHeight(value);
        html.Raw($"<rect x=\"{Html.Number(x)}\" y=\"{Html.Number(Baseline - height)}\" width=\"{Html.Number(width)}\" height=\"{Html.Number(height)}\" fill=\"{fill}\" rx=\"1.5\">")
            .Raw("<title>").Text(title).Raw("</title></rect>");
    }

    public void Label(Html html, double x, double y, string text, string cssClass = "")
    {
        html.Raw($"<text x=\"{Html.Number(x)}\" y=\"{Html.Number(y)}\" text-anchor=\"middle\"");
        if (cssClass.Length > 0)
        {
            html.Attribute("class", cssClass);
        }

        html.Raw(">").Text(text).Raw("</text>");
    }

    /// <summary>1, 2 or 5 times a power of ten, the smallest at or above <paramref name="rough"/>.</summary>
    private static double NiceStep(double rough)
    {
        var power = Math.Pow(10, Math.Floor(Math.Log10(Math.Max(rough, 1))));
        foreach (var factor in new[] { 1.0, 2.0, 5.0, 10.0 })
        {
            if (factor * power >= rough)
            {
                return factor * power;
            }
        }

        return 10 * power;
    }
}
