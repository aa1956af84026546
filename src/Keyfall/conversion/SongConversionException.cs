namespace Keyfall;

/// <summary>A song that could not be converted. The message is one line a player can read; the cause, if any, has the detail.</summary>
public class SongConversionException : Exception
{
    public SongConversionException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}
