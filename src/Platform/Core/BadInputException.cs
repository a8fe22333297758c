namespace CardRunner.Platform;

/// <summary>
/// Something the player or the machine handed in is wrong (content data, settings, options, a save folder in use).
/// The message names what and where; the app ends with exit code 2 and no stack. Derive every such error from this.
/// </summary>
public class BadInputException : Exception
{
    public BadInputException(string message) : base(message) { }
    public BadInputException(string message, Exception inner) : base(message, inner) { }
}
