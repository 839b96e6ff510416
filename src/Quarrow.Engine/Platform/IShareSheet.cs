namespace Quarrow.Engine.Platform;

/// <summary>
/// The platform's way of passing a file on to the player (on a phone, the share sheet). Opened without waiting for the
/// player's choice.
/// </summary>
public interface IShareSheet
{
    void Share(string filePath, string subject, string text);
}
