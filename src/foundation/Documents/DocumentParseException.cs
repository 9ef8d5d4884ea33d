namespace Mirlix.Foundation.Documents;

/// <summary>A text that is not well-formed JSON, or that holds no value.</summary>
public sealed class DocumentParseException : FormatException
{
    public DocumentParseException(string message, int position)
        : base(message + " (at character " + position + ")")
    {
        Position = position;
    }

    /// <summary>Index of the character where reading failed.</summary>
    public int Position { get; }
}
