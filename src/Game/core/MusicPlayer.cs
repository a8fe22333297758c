using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Puts the scene's looping track on when the scene starts; the host plays it (see <see cref="MusicState"/>).</summary>
public sealed class MusicPlayer : Behaviour
{
    /// <summary>The hub and the runs (and the loading screen before them).</summary>
    public const string Hub = "music/hub.wav";
    public const string Trade = "music/trade.wav";
    /// <summary>The favour board.</summary>
    public const string Favour = "music/favour.wav";

    public AudioClip? track;

    protected override void OnEnable() => MusicState.For(World).track = track;

    public static MusicPlayer Add(World w, string path)
    {
        var go = new GameObject(w, "Music");
        return go.AddComponent(new MusicPlayer(), m => m.track = w.Assets.LoadClip(path));
    }
}
