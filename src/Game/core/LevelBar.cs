using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The run's level bar: the carried card's level and the points gathered toward the next one, so the player
/// sees why the card changes. It only reads the game manager; the rule that spends the points is its own.
/// A level change makes it flash (gold going up, red going down; the level's number tells which without the colour),
/// or, with "reduce flashing", fade once from a paler tint without the pulse.
/// </summary>
public class LevelBar : Behaviour
{
    public Text? levelText;
    public Text? pointsText;
    public Image? fill;
    public Image? back;
    /// <summary>Fades the bar out while the card pack has the screen (its title sits where the bar is).</summary>
    public CanvasGroup? group;
    public float flashSeconds = 0.8f;

    int _level = int.MinValue;
    int _points = int.MinValue;
    float _flash;
    Color _flashColor;

    static readonly Color Up = Color.Hex("#FFC83D");
    static readonly Color Down = Color.Hex("#E8463C");
    static readonly Color Fill = Color.Hex("#45C7F0");
    static readonly Color Full = Color.Hex("#FFB23D");

    /// <summary>The level shown, 0 to 3.</summary>
    public int Level => _level;
    /// <summary>Seconds of flash still to show after a level change.</summary>
    public float Flash => _flash;

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var cards = gm?.cardManager;
        if (gm == null || cards == null || gm.imageNum < 0 || gm.imageNum >= cards.cardDBs.Count) return;
        if (group != null) group.alpha = UIManager.Instance?.GachaCanvas is { activeInHierarchy: true } ? 0f : 1f;
        int level = gm.isActualImage ? 3 : cards.cardDBs[gm.imageNum].currentCardLevel;
        int points = gm.gemCount;
        if (level != _level)
        {
            if (_level != int.MinValue)
            {
                _flash = flashSeconds;
                _flashColor = level > _level ? Up : Down;
            }
            _level = level;
            _points = int.MinValue;
        }
        if (points != _points)
        {
            _points = points;
            Refresh(level, points);
        }
        Animate();
    }

    void Refresh(int level, int points)
    {
        if (levelText != null) levelText.text = "Lv " + level;
        bool byPoints = level < GameManager.MaxEvolutionLevel;
        float f = level >= 3 ? 1f : byPoints ? Math.Clamp(points / (float)GameManager.PointsPerLevel, 0f, 1f) : 1f;
        if (fill != null)
        {
            fill.fillAmount = f;
            fill.color = byPoints ? Fill : Full;
        }
        if (pointsText != null)
            pointsText.text = level >= 3 ? "Final!" : byPoints ? $"{Math.Max(0, points)}/{GameManager.PointsPerLevel}" : "Max";
    }

    void Animate()
    {
        if (_flash <= 0f)
        {
            // Idle most frames: a same-value write would still mark the bar's transforms stale.
            if (transform.localScale != Vector3.One) transform.localScale = Vector3.One;
            if (back != null) back.color = Color.white;
            return;
        }
        _flash = MathF.Max(0f, _flash - Time.unscaledDeltaTime);
        float t = _flash / flashSeconds;
        bool calm = GameSettings.For(World).reduceFlashing;
        float pulse = calm ? 1f : 1f + 0.15f * t * MathF.Abs(MathF.Sin(t * MathF.PI * 3f));
        transform.localScale = new Vector3(pulse, pulse, 1f);
        if (back != null) back.color = Color.Lerp(Color.white, _flashColor, calm ? t * 0.4f : t);
    }
}
