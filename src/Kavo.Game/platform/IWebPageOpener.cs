namespace Kavo.Core;

/// <summary>Opens a web page in the system's browser.</summary>
public interface IWebPageOpener
{
    /// <summary>Opens <paramref name="address"/>, an absolute http(s) address; false when it could not.</summary>
    bool Open(Uri address);
}
