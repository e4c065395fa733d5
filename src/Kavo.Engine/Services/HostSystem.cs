namespace Kavo.Engine;

/// <summary>The desktop systems whose conventions decide where the game keeps its data.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}
