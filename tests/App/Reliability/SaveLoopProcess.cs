using System.Diagnostics;
using System.Text;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// One run of <c>varnhold save-loop</c> as its own process, its standard output read as it comes:
/// only lines ended by a newline count, so a line cut by the kill is never taken for a confirmation.
/// </summary>
public sealed class SaveLoopProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _text = new();
    private readonly object _gate = new();
    private readonly Task _reader;
    private readonly ManualResetEventSlim _firstSave = new();

    public SaveLoopProcess(string dataDir, params string[] extra)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "varnhold.dll"));
        info.ArgumentList.Add("save-loop");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (string a in extra) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException("could not start varnhold save-loop");
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _reader = Task.Run(ReadOutput);
    }

    public int Id => _process.Id;

    /// <summary>Waits until a save is confirmed (or the process ends); false when the time ran out first.</summary>
    public bool WaitForFirstSave(TimeSpan timeout) => _firstSave.Wait(timeout);

    /// <summary>Ends the process at once (SIGKILL on Linux), as a crash or a pulled plug would, and waits for its output to close.</summary>
    public void Kill()
    {
        try { _process.Kill(); }
        catch (InvalidOperationException) { } // already gone
        _process.WaitForExit();
        _reader.Wait();
    }

    /// <summary>Waits for a run that ends by itself, and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException("save-loop did not end in " + timeout.TotalSeconds + " s");
        }
        _process.WaitForExit();
        _reader.Wait();
        return _process.ExitCode;
    }

    /// <summary>The whole lines printed so far.</summary>
    public List<string> Lines
    {
        get
        {
            lock (_gate)
            {
                string all = _text.ToString();
                int end = all.LastIndexOf('\n');
                return end < 0 ? new List<string>() : all[..end].Split('\n').ToList();
            }
        }
    }

    /// <summary>The coin total the launch read, or null when the run was killed before it said.</summary>
    public double? Loaded => Lines.Where(l => l.StartsWith("loaded ")).Select(l => (double?)double.Parse(l[7..])).FirstOrDefault();

    /// <summary>The last total confirmed on disk, or null when none was.</summary>
    public double? LastSaved => Lines.Where(l => l.StartsWith("saved ")).Select(l => (double?)double.Parse(l[6..])).LastOrDefault();

    private void ReadOutput()
    {
        var buffer = new char[256];
        int n;
        while ((n = _process.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
        {
            lock (_gate)
            {
                _text.Append(buffer, 0, n);
                if (!_firstSave.IsSet && _text.ToString().Contains("\nsaved ")) _firstSave.Set();
            }
        }
        _firstSave.Set();
    }

    internal static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
        _firstSave.Dispose();
    }
}
