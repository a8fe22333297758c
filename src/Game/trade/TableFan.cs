using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// Lays the offered cards out where the player can read them: once a thrown card has landed it glides,
/// larger, into a fan on its side of the table, in throw order and without covering its neighbours (a long
/// offer overlaps them evenly). The throw itself and the end of the trade stay physical: when the trade is
/// over every card is handed back to the physics as it lies.
/// </summary>
public class TableFan : Behaviour
{
    /// <summary>Name prefixes of the cards each side offers (the templates' names).</summary>
    public string playerCardName = "PlayerCard";
    public string enemyCardName = "EnemyCard";
    public float scale = 1.6f;
    public float cardWidth = 2.2f;
    public float sideDepth = 4.2f;
    /// <summary>Widest span of card centres on one side, in table units.</summary>
    public float span = 11.4f;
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
            var list = c.name.StartsWith(enemyCardName, StringComparison.Ordinal) ? _enemy
                : c.name.StartsWith(playerCardName, StringComparison.Ordinal) ? _player : null;
            if (list == null) continue;
            if (!_seen.ContainsKey(c)) _seen[c] = now;
            list.Add(c);
        }
    }

    void Lay(List<Transform> cards, float side, float k)
    {
        int n = cards.Count;
        if (n == 0) return;
        float width = cardWidth * scale;
        float step = n > 1 ? MathF.Min(width + 0.3f, span / (n - 1)) : 0f;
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
            float u = i - (n - 1) / 2f;
            float x = u * step;
            // A gentle arc: the outer cards come a little toward the middle line and turn outward.
            float z = side * (sideDepth - MathF.Abs(x) * 0.25f);
            float yaw = -side * u * (n > 3 ? 4f : 6f);
            var pos = new Vector3(x, _restY[c] + 0.03f * i, z);
            var rot = Rotation.Euler(0f, yaw, 0f) * Rotation.Euler(90f, 0f, 0f);
            c.localPosition = Vector3.Lerp(c.localPosition, pos, k);
            c.localRotation = Quaternion.Slerp(c.localRotation, rot, k);
            float s = c.localScale.X + (scale - c.localScale.X) * k;
            c.localScale = new Vector3(s, s, s);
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
