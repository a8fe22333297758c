/*
 * Carries one card's kind, id, star and cost as plain mutable values; the properties read and
 * write the public fields directly, so both routes show the same state.
 */
namespace CardRunner.Game;

/// <summary>One card lying on the trade table; never saved.</summary>
public class TradingCard
{
    public bool isSpecial;
    public int cost;
    public int star;
    public int id;

    public TradingCard(bool isSpecial, int id, int star, int cost)
    {
        this.isSpecial = isSpecial;
        this.id = id;
        this.star = star;
        this.cost = cost;
    }

    public bool IsSpecial { get => isSpecial; set => isSpecial = value; }
    public int Id { get => id; set => id = value; }
    public int Star { get => star; set => star = value; }
    public int Cost { get => cost; set => cost = value; }

    /// <summary>
    /// For example "girl 4 star 2 cost 30" for a card that is not special.
    /// </summary>
    public override string ToString() => $"{(isSpecial ? "special" : "girl")} {id} star {star} cost {cost}";
}
