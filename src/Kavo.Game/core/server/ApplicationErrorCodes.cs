namespace Kavo.Core.Server;

/// <summary>Codes of the error reports sent to the game server.</summary>
public enum ApplicationErrorCodes
{
    /// <summary>The loaded progress record had to be repaired.</summary>
    ValidateDataAfterLoad = 14,
}
