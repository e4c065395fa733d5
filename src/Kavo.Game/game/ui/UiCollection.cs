using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A list of item views made from one template under one parent; the collection owns the items it made. The
/// template must put a <typeparamref name="T"/> on the object it builds.
/// </summary>
public class UiCollection<T>
    where T : Component
{
    private readonly List<T> _items = new();
    private readonly Transform _collectionRoot;
    private readonly Template _collectionPrefab;

    public UiCollection(Transform collectionRoot, Template collectionPrefab)
    {
        _collectionRoot = collectionRoot;
        _collectionPrefab = collectionPrefab;
    }

    public Template GetCollectionPrefab() => _collectionPrefab;

    /// <summary>A copy of the template under the root, active, appended to the items.</summary>
    public T AddItem()
    {
        var copy = _collectionPrefab.Instantiate(_collectionRoot.GameObject.Host, _collectionRoot, _collectionRoot.Position);
        if (!copy.ActiveInHierarchy)
        {
            copy.SetActive(true);
        }

        var item = copy.GetComponent<T>()
            ?? throw new InvalidOperationException($"The item template '{_collectionPrefab.Name}' builds no {typeof(T).Name}: add one to the object it builds.");
        _items.Add(item);
        return item;
    }

    public void RemoveItem(T item)
    {
        _items.Remove(item);
        Component.Destroy(item.GameObject);
    }

    public IReadOnlyList<T> GetItems() => _items;

    public int Count() => _items.Count;

    /// <summary>Destroys every item's object, then forgets them all.</summary>
    public void Clear()
    {
        foreach (var item in _items)
        {
            Component.Destroy(item.GameObject);
        }

        _items.Clear();
    }
}

/// <summary>The stars of a row (a stage tile's earned stars).</summary>
public sealed class CollectionStarsItem : UiCollection<UIStarController>
{
    public CollectionStarsItem(Transform collectionRoot, Template collectionPrefab)
        : base(collectionRoot, collectionPrefab)
    {
    }
}

/// <summary>The location tiles of the main menu.</summary>
public sealed class CollectionLevelsItem : UiCollection<UILevelItemController>
{
    public CollectionLevelsItem(Transform collectionRoot, Template collectionPrefab)
        : base(collectionRoot, collectionPrefab)
    {
    }
}

/// <summary>The stage tiles of one location on the main menu.</summary>
public sealed class CollectionStagesItem : UiCollection<UIStageItemController>
{
    public CollectionStagesItem(Transform collectionRoot, Template collectionPrefab)
        : base(collectionRoot, collectionPrefab)
    {
    }
}
