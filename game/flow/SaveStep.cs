namespace Varnhold.Managers;

/// <summary>The steps of writing the save file, in the order they run.</summary>
public enum SaveStep
{
    /// <summary>Making the temporary file beside the save.</summary>
    CreateTemporary,

    /// <summary>Writing the new text into the temporary file.</summary>
    Write,

    /// <summary>Flushing the temporary file to the disk.</summary>
    Flush,

    /// <summary>Moving the temporary file over the old save.</summary>
    Replace,
}
