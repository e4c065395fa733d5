namespace Kavo.Engine;

/// <summary>
/// Named sort layers in drawing order: renderers on a later layer draw above those on an earlier one.
/// "Default" always exists; a renderer naming an unknown layer draws on "Default".
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";

    private readonly List<string> _names = new() { Default };

    public IReadOnlyList<string> Names => _names;

    /// <summary>Counts changes of the order, so cached indices know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the order; "Default" is kept (first, unless it is listed elsewhere).</summary>
    public void SetOrder(params string[] names)
    {
        _names.Clear();
        foreach (var n in names)
        {
            if (!string.IsNullOrEmpty(n) && !_names.Contains(n))
            {
                _names.Add(n);
            }
        }

        if (!_names.Contains(Default))
        {
            _names.Insert(0, Default);
        }

        Version++;
    }

    /// <summary>Adds a layer on top of the existing ones; an existing name stays where it is.</summary>
    public int Add(string name)
    {
        var index = _names.IndexOf(name);
        if (index >= 0)
        {
            return index;
        }

        _names.Add(name);
        Version++;
        return _names.Count - 1;
    }

    /// <summary>Drawing position of a layer; unknown names draw as "Default".</summary>
    public int IndexOf(string? name)
    {
        var index = name is null ? -1 : _names.IndexOf(name);
        return index >= 0 ? index : _names.IndexOf(Default);
    }
}
