namespace Kavo.Engine.Desktop.Input;

/// <summary>
/// Gives each touch-screen finger a small engine finger id from 1 up (0 is the mouse), reusing ids once fingers lift,
/// because the touch driver's own ids are arbitrary and keep growing.
/// </summary>
internal sealed class TouchIds
{
    private readonly Dictionary<int, int> _byDriverId = new();

    public int Acquire(int driverId)
    {
        if (_byDriverId.TryGetValue(driverId, out var id))
        {
            return id;
        }

        id = 1;
        while (_byDriverId.ContainsValue(id))
        {
            id++;
        }

        _byDriverId[driverId] = id;
        return id;
    }

    public bool TryGet(int driverId, out int id) => _byDriverId.TryGetValue(driverId, out id);

    public void Release(int driverId) => _byDriverId.Remove(driverId);

    public IEnumerable<int> DriverIds => _byDriverId.Keys.ToArray();

    public void Clear() => _byDriverId.Clear();
}
