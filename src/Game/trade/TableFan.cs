using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Lays the offered cards out where the player can read them: once a thrown card has landed it glides, larger,
/// into a row on its side of the table, in throw order. Cards never cover each other: a long offer makes them
/// smaller, in two rows once that reads better than one. The throw itself and the end of the trade stay
/// physical: when the trade is over every card is handed back to the physics as it lies.
/// </summary>
public class TableFan : Behaviour
{
    /// <summary>Name prefixes of the cards each side offers (the templates' names).</summary>
    public string playerCardName = "PlayerCard";
    public string enemyCardName = "EnemyCard";
    /// <summary>The scam cards lie in their side's row too, so they neither cover nor hide under the offered cards.</summary>
    public string playerScamName = "PlayerScamCard";
    public string enemyScamName = "EnemyScamCard";
    /// <summary>The largest scale of a laid card.</summary>
    public float scale = 1.6f;
    public float cardWidth = 2.2f;
    public float cardHeight = 3.3f;
    /// <summary>Distance of a single row's centre from the table's middle line.</summary>
    public float sideDepth = 4.2f;
    /// <summary>Width of one side's row from the first card's outer edge to the last's, in table units.</summary>
    public float rowWidth = 14.9f;
    /// <summary>The depth a side's cards may use, from the middle line outwards.</summary>
    public float nearEdge = 0.35f, farEdge = 7.3f;
    /// <summary>How far from the centre a card's corner may reach: the inside of the rim.</summary>
    public float tableRadius = 8.3f;
    /// <summary>Space kept between cards.</summary>
    public float gap = 0.25f;
    public float landSeconds = 0.6f;

    readonly Dictionary<Transform, float> _seen = new();
    readonly Dictionary<Transform, float> _restY = new();
    readonly List<Transform> _player = new(), _enemy = new();
    bool _released;

    protected override void LateUpdate()
    {
        var tm = TradeManager.Instance;
        if (tm == null || _released) return;
        if (tm.IsTradeOver)
        {
            Release();
            return;
        }
        Collect();
        float k = 1f - MathF.Exp(-10f * Time.unscaledDeltaTime);
        Lay(_player, -1f, k);
        Lay(_enemy, 1f, k);
    }

    void Collect()
    {
        _player.Clear();
        _enemy.Clear();
        float now = (float)Time.unscaledTime;
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            var list = c.name.StartsWith(enemyCardName, StringComparison.Ordinal) || c.name.StartsWith(enemyScamName, StringComparison.Ordinal) ? _enemy
                : c.name.StartsWith(playerCardName, StringComparison.Ordinal) || c.name.StartsWith(playerScamName, StringComparison.Ordinal) ? _player : null;
            if (list == null) continue;
            if (!_seen.ContainsKey(c)) _seen[c] = now;
            list.Add(c);
        }
    }

    /// <summary>The scale and the number of rows (1 or 2) that fit <paramref name="n"/> cards on one side without overlap.</summary>
    public (float scale, int rows) Fit(int n)
    {
        float one = FitScale(n, 1), two = FitScale(n, 2);
        return two > one ? (two, 2) : (one, 1);
    }

    float FitScale(int n, int rows)
    {
        int widest = rows == 1 ? n : (n + 1) / 2;
        float byWidth = (rowWidth - gap * (widest - 1)) / (widest * cardWidth);
        float byDepth = (farEdge - nearEdge - gap * (rows - 1)) / (rows * cardHeight);
        float s = MathF.Min(scale, MathF.Min(byWidth, byDepth));
        // Smaller still until every corner lies inside the rim.
        while (s > 0.3f && !InsideRim(n, s, rows)) s *= 0.97f;
        return s;
    }

    bool InsideRim(int n, float s, int rows)
    {
        float w = cardWidth * s, h = cardHeight * s;
        for (int i = 0; i < n; i++)
        {
            var at = Place(i, n, s, rows);
            if (new Vector2(MathF.Abs(at.X) + w / 2f, at.Y + h / 2f).Length() > tableRadius) return false;
        }
        return true;
    }

    /// <summary>Where card <paramref name="i"/> of <paramref name="n"/> lies on a side (x across, z from the middle line outwards).</summary>
    public Vector2 Place(int i, int n, float s, int rows)
    {
        float w = cardWidth * s, h = cardHeight * s;
        if (rows == 1)
        {
            float x1 = (i - (n - 1) / 2f) * (w + gap);
            // A gentle arc: the outer cards come a little toward the middle line, never past the near edge.
            return new Vector2(x1, MathF.Max(nearEdge + h / 2f, sideDepth - MathF.Abs(x1) * 0.12f));
        }
        // The first cards in the row nearer their owner, where the table is narrower; the rest nearer the middle line.
        int outer = n / 2;
        bool isOuter = i < outer;
        int inRow = isOuter ? outer : n - outer, at = isOuter ? i : i - outer;
        float x = (at - (inRow - 1) / 2f) * (w + gap);
        float inner = nearEdge + h / 2f;
        return new Vector2(x, isOuter ? inner + h + gap : inner);
    }

    void Lay(List<Transform> cards, float side, float k)
    {
        int n = cards.Count;
        if (n == 0) return;
        var (s, rows) = Fit(n);
        float now = (float)Time.unscaledTime;
        for (int i = 0; i < n; i++)
        {
            var c = cards[i];
            if (now - _seen[c] < landSeconds) continue;
            var body = c.GetComponent<Rigidbody>();
            if (body != null && !body.isKinematic)
            {
                body.isKinematic = true;
                body.Sleep();
            }
            if (!_restY.ContainsKey(c)) _restY[c] = c.localPosition.Y;
            var at = Place(i, n, s, rows);
            var pos = new Vector3(at.X, _restY[c] + 0.03f * i, side * at.Y);
            // Square to the table edge: a turned card would reach into its neighbour.
            var rot = Rotation.Euler(90f, 0f, 0f);
            c.localPosition = Vector3.Lerp(c.localPosition, pos, k);
            c.localRotation = Quaternion.Slerp(c.localRotation, rot, k);
            float sc = c.localScale.X + (s - c.localScale.X) * k;
            c.localScale = new Vector3(sc, sc, sc);
        }
    }

    void Release()
    {
        _released = true;
        foreach (var c in _seen.Keys)
        {
            if (c.IsDestroyed) continue;
            var body = c.GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = false;
        }
    }
}
