/*
 * Builds the shop list from the catalogue and the template files it names. Read walks the
 * starships and then the aliens in the same way: it reads the type, notes repeats and lets
 * ReadItem fetch price, model and template, with the path builder and template reader passed in as
 * delegates. An entry without a usable type is read in full but not added. Problems are reported
 * as errors while the list is still returned, so getting a list does not mean the catalogue was
 * valid.
 */
namespace Kavo.Game;

/// <summary>Reads the shop catalogue: starships and aliens with prices, shop models and in-play templates.</summary>
internal sealed class ShopReader
{
    private readonly string _folder;
    private readonly ContentErrorList _errors;

    public ShopReader(string folder, ContentErrorList errors)
    {
        _folder = folder;
        _errors = errors;
    }

    public StarshipShopList Read(ObjectReader? r)
    {
        var starships = new List<StarshipShopDescription>();
        var aliens = new List<AlienShopDescription>();
        if (r is null)
        {
            return new StarshipShopList(starships, aliens);
        }

        var seenShips = new HashSet<StarshipType>();
        foreach (var e in r.Objects("starshipList", required: true))
        {
            var type = e.Enum<StarshipType>("starshipType", required: true);
            // Add returns false for a type already seen. The repeat is reported but still added
            // below, where lookups by type will find the earlier entry first.
            if (type is { } t && !seenShips.Add(t))
            {
                e.Error("starshipType", $"'{t}' is listed twice");
            }

            // Runs even when the type is null, so mistakes in the rest of the entry are reported
            // too. It reads three more fields of e and so belongs before ReportUnknownFields.
            var (price, model, scene) = ReadItem(e, id => ContentPaths.Starship(_folder, id), TemplateReaders.ReadStarship);
            e.ReportUnknownFields();
            if (type is not null)
            {
                starships.Add(new StarshipShopDescription { StarshipType = type.Value, Price = price, PrefabUI = model, PrefabScene = scene });
            }
        }

        var seenAliens = new HashSet<AlienType>();
        foreach (var e in r.Objects("alienList", required: true))
        {
            var type = e.Enum<AlienType>("alienType", required: true);
            if (type is { } t && !seenAliens.Add(t))
            {
                e.Error("alienType", $"'{t}' is listed twice");
            }

            var (price, model, scene) = ReadItem(e, id => ContentPaths.Alien(_folder, id), TemplateReaders.ReadAlien);
            e.ReportUnknownFields();
            if (type is not null)
            {
                aliens.Add(new AlienShopDescription { AlienType = type.Value, Price = price, PrefabUI = model, PrefabScene = scene });
            }
        }

        r.ReportUnknownFields();
        return new StarshipShopList(starships, aliens);
    }

    private (int Price, ShopModelDescription? Model, TemplateDescription? Scene) ReadItem(
        ObjectReader e,
        Func<string, string> pathOf,
        Func<ObjectReader, string, TemplateDescription> read)
    {
        // The fallback 0 passes the check below, so an unread price does not also draw the range
        // message. A price of 0 is allowed.
        var price = e.Int("price", required: true) ?? 0;
        if (price < 0)
        {
            e.Error("price", "must not be below 0");
        }

        ShopModelDescription? model = null;
        var m = e.Object("prefabUI", required: true);
        if (m is not null)
        {
            // The model is written inside the catalogue entry, so its Source is the catalogue
            // file, whereas a template's Source is its own file.
            model = new ShopModelDescription(m.String("id", required: true) ?? string.Empty)
            {
                Source = e.File.DisplayName,
                Sprite = m.String("sprite", required: true) ?? string.Empty,
                Scale = m.Positive("scale"),
            };
            m.ReportUnknownFields();
        }

        TemplateDescription? scene = null;
        if (e.String("prefabScene", required: true) is { } id)
        {
            // Checked before pathOf turns the id into a path; an id that fails is reported and no
            // file is opened for it.
            if (!ContentPaths.IsPlainName(id))
            {
                e.Error("prefabScene", $"'{id}' is not a template id; {ContentPaths.PlainNameRule}");
            }
            else
            {
                // The callback puts a missing template on the catalogue field that named it. A
                // null file leaves scene null, and the entry keeps its price and model.
                var file = ContentFile.Open(_folder, pathOf(id), _errors, missing => e.Error("prefabScene", $"template '{id}' not found ({missing})"));
                scene = file is null ? null : read(file, id);
            }
        }

        return (price, model, scene);
    }
}
