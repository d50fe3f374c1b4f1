namespace Varnhold.Managers;

/// <summary>A save that failed at <see cref="Step"/>; the disk's own failure is the inner exception.</summary>
public sealed class SaveWriteException : IOException
{
    public SaveWriteException(SaveStep step, Exception inner)
        : base(StepName(step) + ": " + inner.Message, inner)
    {
        Step = step;
        HResult = inner.HResult;
    }

    /// <summary>The step that failed.</summary>
    public SaveStep Step { get; }

    /// <summary>The step as the log names it.</summary>
    public static string StepName(SaveStep step) => step switch
    {
        SaveStep.CreateTemporary => "making the temporary file",
        SaveStep.Write => "writing the temporary file",
        SaveStep.Flush => "flushing the temporary file to disk",
        _ => "replacing the old save",
    };
}
