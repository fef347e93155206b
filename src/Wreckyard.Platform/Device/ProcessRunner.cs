using System.Diagnostics;

namespace Wreckyard.Platform;

/// <summary>The outcome of a finished command.</summary>
public readonly record struct CommandResult(int ExitCode, string Output, string Error);

/// <summary>
/// Starts system commands with their arguments as a list — never through a shell, so no text the game
/// passes (a message, an address) can be read as a command.
/// </summary>
public interface ICommandRunner
{
    /// <summary>Runs the command to its end (or kills it after <paramref name="timeout"/>).</summary>
    CommandResult Run(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout);

    /// <summary>Starts the command and lets it run on its own.</summary>
    void Start(string fileName, IReadOnlyList<string> arguments);
}

public sealed class SystemCommandRunner : ICommandRunner
{
    public static readonly SystemCommandRunner Instance = new();

    public static ProcessStartInfo StartInfo(string fileName, IReadOnlyList<string> arguments, bool capture)
    {
        var info = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = capture,
            RedirectStandardError = capture,
            RedirectStandardInput = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    public CommandResult Run(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        using var process = new Process { StartInfo = StartInfo(fileName, arguments, capture: true) };
        var output = new System.Text.StringBuilder();
        var error = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        if (!process.Start()) throw new InvalidOperationException($"{fileName} could not be started");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"{fileName} did not finish within {timeout.TotalSeconds:0.#} s");
        }
        process.WaitForExit(); // lets the output readers drain
        lock (output) lock (error) return new CommandResult(process.ExitCode, output.ToString().Trim(), error.ToString().Trim());
    }

    public void Start(string fileName, IReadOnlyList<string> arguments)
    {
        using var process = Process.Start(StartInfo(fileName, arguments, capture: false));
    }

    /// <summary>The full path of an executable on the PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
            if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")) return candidate + ".exe";
        }
        return null;
    }
}
