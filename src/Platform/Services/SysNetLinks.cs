using Microsoft.Win32.SafeHandles;

namespace CardRunner.Platform;

/// <summary>
/// Linux's view of the network links, read straight from /sys/class/net. The framework's interface list reads a dozen
/// files per link into new strings and objects (about 140 KB a question); asked once a second, that alone filled the
/// young generation within a few minutes of play. This reads two short files per link into a stack buffer.
/// </summary>
public static class SysNetLinks
{
    public const string DefaultRoot = "/sys/class/net";

    // Link types from the kernel's if_arp.h.
    const int Ppp = 512, Tunnel = 768, Tunnel6 = 769, Loopback = 772, Sit = 776, IpGre = 778, Ip6Gre = 823, NoHeader = 65534;

    // Link folder → its two file paths, so a question builds no strings for links already seen.
    static readonly Dictionary<string, (string state, string type)> Paths = new(StringComparer.Ordinal);
    static readonly object Lock = new();

    /// <summary>Whether <paramref name="root"/> is there to be read (false off Linux, or in a sandbox without it).</summary>
    public static bool Available(string root = DefaultRoot) => Directory.Exists(root);

    /// <summary>Any link that is up other than loopback and tunnels: a local network; only point-to-point links up:
    /// the carrier's; none: not reachable.</summary>
    public static ReachabilityStatus Ask(string root = DefaultRoot)
    {
        bool carrier = false;
        Span<byte> buf = stackalloc byte[32];
        lock (Lock)
        {
            foreach (var dir in Directory.EnumerateDirectories(root))
            {
                if (!Paths.TryGetValue(dir, out var p))
                    Paths[dir] = p = (Path.Combine(dir, "operstate"), Path.Combine(dir, "type"));
                int n = Read(p.state, buf);
                if (n < 2 || !buf[..n].TrimEnd((byte)'\n').SequenceEqual("up"u8)) continue;
                n = Read(p.type, buf);
                int type = n > 0 && System.Buffers.Text.Utf8Parser.TryParse(buf[..n], out int t, out _) ? t : -1;
                switch (type)
                {
                    case Loopback or Tunnel or Tunnel6 or Sit or IpGre or Ip6Gre or NoHeader: continue;
                    case Ppp: carrier = true; continue;
                    default: return ReachabilityStatus.ReachableViaLocalAreaNetwork;
                }
            }
        }
        return carrier ? ReachabilityStatus.ReachableViaCarrierDataNetwork : ReachabilityStatus.NotReachable;
    }

    /// <summary>The file's first bytes, or 0 when it cannot be read (a link that went away meanwhile).</summary>
    static int Read(string path, Span<byte> into)
    {
        try
        {
            using SafeFileHandle h = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
            return RandomAccess.Read(h, into, 0);
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }
}
