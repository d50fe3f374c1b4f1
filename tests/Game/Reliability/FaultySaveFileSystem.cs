using Varnhold.Managers;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// The real disk, except that one step of saving fails as a failing disk would: a write that
/// fails does so halfway, after half the bytes are in. Every call is recorded by step name.
/// </summary>
public sealed class FaultySaveFileSystem : ISaveFileSystem
{
    private readonly SaveStep? _failAt;
    private readonly Func<Exception> _fault;

    public FaultySaveFileSystem(SaveStep? failAt, Func<Exception> fault)
    {
        _failAt = failAt;
        _fault = fault;
    }

    /// <summary>The calls made, in order: "create", "write", "flush", "replace", "delete".</summary>
    public List<string> Calls { get; } = new();

    public Stream CreateTemporary(string path)
    {
        Calls.Add("create");
        if (_failAt == SaveStep.CreateTemporary) throw _fault();
        return DiskSaveFileSystem.Instance.CreateTemporary(path);
    }

    public void Write(Stream file, byte[] bytes)
    {
        Calls.Add("write");
        if (_failAt == SaveStep.Write)
        {
            file.Write(bytes, 0, bytes.Length / 2);
            file.Flush();
            throw _fault();
        }
        DiskSaveFileSystem.Instance.Write(file, bytes);
    }

    public void Flush(Stream file)
    {
        Calls.Add("flush");
        if (_failAt == SaveStep.Flush) throw _fault();
        DiskSaveFileSystem.Instance.Flush(file);
    }

    public void Replace(string temporary, string target)
    {
        Calls.Add("replace");
        if (_failAt == SaveStep.Replace) throw _fault();
        DiskSaveFileSystem.Instance.Replace(temporary, target);
    }

    public void Delete(string path)
    {
        Calls.Add("delete");
        DiskSaveFileSystem.Instance.Delete(path);
    }
}
