using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// An opened bundle file: a JSON object whose "assets" map names template descriptions, each with a
/// "type" ("level", "starship" or "alien") and the fields of that type's own file.
/// </summary>
internal sealed class ContentBundle
{
    private readonly ObjectReader _root;
    private readonly ObjectReader? _assets;

    private ContentBundle(ObjectReader root)
    {
        _root = root;
        _assets = root.Object("assets", required: true);
        root.ReportUnknownFields();
    }

    public string DisplayName => _root.File.DisplayName;

    /// <summary>Opens and parses a bundle; faults are logged and give null.</summary>
    public static ContentBundle? Open(string contentFolder, string path)
    {
        var errors = new ContentErrorList();
        var root = ContentFile.Open(contentFolder, path, errors);
        var bundle = root is null ? null : new ContentBundle(root);
        LogAll(errors.Errors);
        return bundle?._assets is null ? null : bundle;
    }

    /// <summary>Reads the asset of that name; a missing or faulty asset is logged and gives null.</summary>
    public TemplateDescription? Load(string name)
    {
        var errors = _root.File.Errors;
        var before = errors.Count;
        var asset = _assets?.Has(name) == true ? _assets.Object(name) : null;
        TemplateDescription? result = null;
        if (asset is null)
        {
            _root.File.Error("assets", $"holds no asset named '{name}'");
        }
        else
        {
            var type = asset.String("type", required: true);
            result = type switch
            {
                "level" => LevelReader.Read(asset, name),
                "starship" => TemplateReaders.ReadStarship(asset, name),
                "alien" => TemplateReaders.ReadAlien(asset, name),
                null => null,
                _ => Unknown(asset, type),
            };
        }

        var fresh = errors.Errors.Skip(before).ToList();
        LogAll(fresh);
        return fresh.Count == 0 ? result : null;
    }

    private static TemplateDescription? Unknown(ObjectReader asset, string type)
    {
        asset.Error("type", $"unknown template type '{type}'; expected level, starship or alien");
        return null;
    }

    private static void LogAll(IEnumerable<ContentError> errors)
    {
        foreach (var e in errors)
        {
            Log.Error("Bundle error: " + e);
        }
    }
}
