/*
 * Builds a throwaway folder of link directories, each with an operstate file and perhaps a type
 * file, and checks what SysNetLinks.Ask makes of it. In the table a link counts only when its
 * state is exactly up, apart from a line end. Loopback and tunnel types then still count for
 * nothing, point-to-point gives carrier data, and a local link wins over carrier data. Both tests
 * ask the same root twice, because the reader remembers paths between calls.
 */
namespace CardRunner.Platform.Tests.Services;

/// <summary>The link reader's answer from a folder laid out like /sys/class/net.</summary>
public class SysNetLinksTests
{
    // Each link: name, operstate file, type file (null: the file is missing).
    public static TheoryData<string, (string name, string state, string? type)[], ReachabilityStatus> Cases => new()
    {
        { "wired link up", [("lo", "unknown\n", "772\n"), ("eth0", "up\n", "1\n")], ReachabilityStatus.ReachableViaLocalAreaNetwork },
        { "only loopback", [("lo", "unknown\n", "772\n")], ReachabilityStatus.NotReachable },
        { "loopback that says up", [("lo", "up\n", "772\n")], ReachabilityStatus.NotReachable },
        { "wired link down", [("eth0", "down\n", "1\n"), ("ifb0", "down\n", "1\n")], ReachabilityStatus.NotReachable },
        { "point-to-point only", [("ppp0", "up\n", "512\n")], ReachabilityStatus.ReachableViaCarrierDataNetwork },
        { "point-to-point and wifi", [("ppp0", "up\n", "512\n"), ("wlan0", "up\n", "1\n")], ReachabilityStatus.ReachableViaLocalAreaNetwork },
        { "tunnels only", [("tun0", "up\n", "65534\n"), ("sit0", "up\n", "776\n"), ("gre0", "up", "778")], ReachabilityStatus.NotReachable },
        { "dormant wifi", [("wlan0", "dormant\n", "1\n")], ReachabilityStatus.NotReachable },
        { "no type file", [("eth0", "up\n", null)], ReachabilityStatus.ReachableViaLocalAreaNetwork },
        { "no links", [], ReachabilityStatus.NotReachable },
        { "\"upper\" is not up", [("eth0", "upper\n", "1\n")], ReachabilityStatus.NotReachable },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Links_give_the_reachability(string what, (string name, string state, string? type)[] links, ReachabilityStatus expected)
    {
        // The GUID gives each case its own root, so neither files nor remembered paths from
        // another case can leak into this one.
        string root = Path.Combine(Path.GetTempPath(), "links-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            foreach (var (name, state, type) in links)
            {
                string dir = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
                File.WriteAllText(Path.Combine(dir, "operstate"), state);
                // A null type leaves the file out altogether, which is a different case from an
                // empty file.
                if (type != null) File.WriteAllText(Path.Combine(dir, "type"), type);
            }
            // Assert.True is used here because it takes a message, so a failing row names itself.
            Assert.True(expected == SysNetLinks.Ask(root), what);
            // Asked again (paths remembered), the same answer.
            Assert.Equal(expected, SysNetLinks.Ask(root));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_link_that_goes_away_between_two_questions_is_no_error()
    {
        string root = Path.Combine(Path.GetTempPath(), "links-" + Guid.NewGuid().ToString("N"));
        string eth = Directory.CreateDirectory(Path.Combine(root, "eth0")).FullName;
        try
        {
            File.WriteAllText(Path.Combine(eth, "operstate"), "up\n");
            File.WriteAllText(Path.Combine(eth, "type"), "1\n");
            Assert.Equal(ReachabilityStatus.ReachableViaLocalAreaNetwork, SysNetLinks.Ask(root));
            // Only operstate goes; the eth0 directory and its type file stay. The second question
            // therefore meets a link whose state can't be read, and must count it as not up
            // instead of throwing.
            File.Delete(Path.Combine(eth, "operstate"));
            Assert.Equal(ReachabilityStatus.NotReachable, SysNetLinks.Ask(root));
        }
        finally { Directory.Delete(root, true); }
    }
}
