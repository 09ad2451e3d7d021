using System.Diagnostics;
using System.Text;

namespace Trailcast.MotionField;

/// <summary>
/// A child process (ffmpeg, ffprobe) started with an argument list, never a shell string, whose
/// standard error is drained in the background so that a chatty child can never block us.
/// </summary>
public sealed class ToolProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _errors = new();
    readonly string _name;

    ToolProcess(Process process, string name)
    {
        _process = process;
        _name = name;
    }

    public Stream Input => _process.StandardInput.BaseStream;
    public Stream Output => _process.StandardOutput.BaseStream;

    /// <summary>Starts <paramref name="program"/>; stdin/stdout are pipes when asked for.</summary>
    public static ToolProcess Start(string program, IEnumerable<string> arguments, bool pipeInput, bool pipeOutput)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardInput = pipeInput,
            RedirectStandardOutput = pipeOutput,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments) info.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ToolException($"cannot run {program} ({e.Message}); is it installed?");
        }
        var tool = new ToolProcess(process, program);
        process.ErrorDataReceived += (_, e) => tool.KeepErrorLine(e.Data);
        process.BeginErrorReadLine();
        return tool;
    }

    /// <summary>Runs to the end and returns its standard output as text; throws with its errors on failure.</summary>
    public static string RunForOutput(string program, IEnumerable<string> arguments)
    {
        using var tool = Start(program, arguments, pipeInput: false, pipeOutput: true);
        string output = new StreamReader(tool.Output).ReadToEnd();
        tool.WaitForSuccess();
        return output;
    }

    /// <summary>Closes stdin (if piped) and waits; throws a <see cref="ToolException"/> with the child's errors on a non-zero exit.</summary>
    public void WaitForSuccess()
    {
        if (_process.StartInfo.RedirectStandardInput) _process.StandardInput.Close();
        _process.WaitForExit();
        if (_process.ExitCode != 0)
            throw new ToolException($"{_name} failed (exit {_process.ExitCode}): {LastErrors()}");
    }

    public string LastErrors()
    {
        lock (_errors) return _errors.ToString().Trim();
    }

    void KeepErrorLine(string? line)
    {
        if (line is null) return;
        lock (_errors)
        {
            if (_errors.Length > 4000) _errors.Remove(0, _errors.Length - 2000);
            _errors.AppendLine(line);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

/// <summary>A tool failure with a message meant for the user.</summary>
public sealed class ToolException(string message) : Exception(message);
