/*
 * Renders the SVG once per distinct pixel size, then reuses those PNG bytes for the loose files
 * and both icon containers. The exit code is 2 for a wrong argument count, 1 for invalid SVG data
 * and 0 on success.
 */
using Kavo.Engine.Desktop.Art;
using Kavo.Engine.Desktop.Icons;

// icon-maker SVG OUTPUT-FOLDER: writes png/NxN.png for the desktop's icon theme sizes, and the .ico and .icns
// named after the SVG file.
if (args.Length != 2)
{
    Console.Error.WriteLine("Usage: icon-maker ICON.svg OUTPUT-FOLDER");
    return 2;
}

var (svgFile, output) = (args[0], args[1]);
var name = Path.GetFileNameWithoutExtension(svgFile);
SvgArt art;
try
{
    art = SvgArt.Load(svgFile);
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"{e.Message} Pass the icon's SVG file.");
    return 1;
}

using (art)
{
    Directory.CreateDirectory(Path.Combine(output, "png"));
    // Distinct matters because ToDictionary throws on a repeated key, as when two lists share a
    // size.
    var sizes = IconSizes.All.Concat(IcoFile.Sizes).Concat(IcnsFile.Entries.Select(e => e.Size)).Distinct().Order();
    // All rendering ends here, before any image file is opened, so a failed render leaves earlier
    // icons untouched.
    var pngs = sizes.ToDictionary(size => size, size => IconImage.Render(art, size).EncodePng());
    foreach (var size in IconSizes.All)
    {
        File.WriteAllBytes(Path.Combine(output, "png", $"{size}x{size}.png"), pngs[size]);
    }

    using (var ico = File.Create(Path.Combine(output, name + ".ico")))
    {
        IcoFile.Write(ico, IcoFile.Sizes.Select(size => (size, pngs[size])).ToList());
    }

    using (var icns = File.Create(Path.Combine(output, name + ".icns")))
    {
        // The lookup throws for a size outside the union above.
        IcnsFile.Write(icns, size => pngs[size]);
    }

    Console.WriteLine($"icon-maker: {IconSizes.All.Count} PNG sizes ({string.Join(", ", IconSizes.All)}), {name}.ico, {name}.icns in {output}");
}

return 0;
