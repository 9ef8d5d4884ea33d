namespace Mirlix.Foundation.Documents;

/// <summary>The one null element shared by every document: what a missing key or index answers. Every lookup on
/// it answers itself.</summary>
public sealed class NullElement : DataElement
{
    public static readonly NullElement Instance = new();

    private NullElement()
    {
    }

    public override DataType DataType => DataType.Null;

    public override string ToString() => "";
}
