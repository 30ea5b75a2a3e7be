using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Pellmora.Load;

/// <summary>
/// One backend service as its own process ("dotnet Pellmora.Backend.dll"), on a loopback port the
/// system picks; the address is read from the service's "Now listening on" line. Its output goes to a
/// log file. Dispose kills it (and waits for it) if it still runs.
/// </summary>
public sealed partial class BackendProcess : IDisposable
{
    private readonly Process _process;
    private readonly StreamWriter _log;
    private bool _closed;
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Uri Address { get; }
    public string LogPath { get; }
    public int Id => _process.Id;

    private BackendProcess(Process process, StreamWriter log, string logPath, TimeSpan startTimeout)
    {
        _process = process;
        _log = log;
        LogPath = logPath;
        _process.OutputDataReceived += (_, e) => Line(e.Data);
        _process.ErrorDataReceived += (_, e) => Line(e.Data);
        _process.Exited += (_, _) => _listening.TrySetException(new InvalidOperationException($"the backend ended (exit {_process.ExitCode}) before it listened; see {LogPath}"));
        _process.EnableRaisingEvents = true;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var wait = _listening.Task.WaitAsync(startTimeout);
        try
        {
            Address = wait.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            Dispose();
            throw new InvalidOperationException(e is TimeoutException ? $"the backend did not listen within {startTimeout.TotalSeconds:0} s; see {LogPath}" : e.Message, e);
        }
    }

    private void Line(string? line)
    {
        if (line is null) return;
        lock (_log)
        {
            if (!_closed) _log.WriteLine(line);
        }
        var m = ListeningLine().Match(line);
        if (m.Success) _listening.TrySetResult(new Uri(m.Groups[1].Value));
    }

    /// <summary>
    /// Starts the service of <paramref name="program"/> (its Pellmora.Backend.dll) with its data folder
    /// and, when given, its database (--db; a password stays in the environment it inherits).
    /// </summary>
    public static BackendProcess Start(string program, string dataFolder, DatabaseTarget? db, string logPath, TimeSpan? startTimeout = null, IEnumerable<string>? extra = null)
    {
        Directory.CreateDirectory(dataFolder);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program);
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dataFolder }) info.ArgumentList.Add(a);
        if (db is not null)
        {
            info.ArgumentList.Add("--db");
            info.ArgumentList.Add(db.Text);
        }
        foreach (var a in extra ?? Array.Empty<string>()) info.ArgumentList.Add(a);
        info.Environment["DOTNET_NOLOGO"] = "1";
        info.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        var log = new StreamWriter(logPath, append: false) { AutoFlush = true };
        var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        return new BackendProcess(process, log, logPath, startTimeout ?? TimeSpan.FromSeconds(120));
    }

    /// <summary>
    /// The service's program: beside this assembly (a project that references the service gets a
    /// copy), else under the service's own build folder of the same configuration.
    /// </summary>
    public static string FindProgram()
    {
        string here = AppContext.BaseDirectory;
        string beside = Path.Combine(here, "Pellmora.Backend.dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(here, "Pellmora.Backend.runtimeconfig.json"))) return beside;
        throw new FileNotFoundException($"Pellmora.Backend.dll and its runtimeconfig.json are not in {here}; build the service or give --backend PATH");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(30_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        lock (_log)
        {
            _closed = true;
            _log.Dispose();
        }
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
