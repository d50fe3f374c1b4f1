namespace Varnhold.Editor;

/// <summary>An editor change that cannot be made, with the reason in the designer's words.</summary>
public sealed class EditorException : Exception
{
    public EditorException(string message) : base(message) { }
}
