using System.Diagnostics;

namespace CardRunner.Game.Tests.Window;

/// <summary>
/// An Xvfb server of one window run's own. Window runs go on in parallel, and on a shared display each new window takes
/// the focus from the others; a game that loses the focus pauses, so a run could stop halfway for no fault of its own.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    readonly Process _server;

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    PrivateDisplay(Process server, string name) => (_server, Name) = (server, name);

    public static string? Server => AppProcess.Find("Xvfb");

    /// <summary>Starts a server on a free display number; Xvfb's own lock file tells whether the number was free.</summary>
    public static PrivateDisplay Start()
    {
        var server = Server ?? throw new InvalidOperationException("no Xvfb on PATH");
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n = 300 + Random.Shared.Next(20000);
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(server) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (Ready(p, n)) return new PrivateDisplay(p, $":{n}");
            Stop(p);
        }
        throw new InvalidOperationException("no free display number for Xvfb in 20 tries");
    }

    // Ready once the number's lock holds this server's id and its socket is there; a server that lost the number exits.
    static bool Ready(Process p, int n)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (p.HasExited) return false;
            try
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") && int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) && pid == p.Id)
                    return true;
            }
            catch (IOException) { }
            Thread.Sleep(20);
        }
        return false;
    }

    // SIGTERM, so the server removes its lock and socket; a server that does not go is killed.
    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited && (kill(p.Id, 15) != 0 || !p.WaitForExit(5000))) p.Kill();
        }
        catch (InvalidOperationException) { }
        p.WaitForExit();
        p.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public void Dispose() => Stop(_server);
}
