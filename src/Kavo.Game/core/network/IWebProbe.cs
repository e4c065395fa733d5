namespace Kavo.Core;

/// <summary>
/// One HTTPS GET whose answer is not read: the task ends with true when the transfer got any answer from the server
/// (whatever its status), false when it ended in a connection error or the timeout. Never throws.
/// </summary>
public interface IWebProbe
{
    Task<bool> GetAsync(Uri address, TimeSpan timeout);
}
