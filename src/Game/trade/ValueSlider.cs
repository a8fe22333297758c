/*
 * Sets the slider to the opponent's cost minus the player's, so costs of 18 and 3 differ by 15 and
 * show as 10.
 */
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Shows which side's offer is worth more, limited to [-10, 10].</summary>
public class ValueSlider : Behaviour
{
    public Slider? slider;

    public const int Limit = 10;

    protected override void Start()
    {
        slider = GetComponent<Slider>();
    }

    public void UpdateSliderValue()
    {
        var tm = TradeManager.Instance;
        // Covers a call that arrives before Start.
        slider ??= GetComponent<Slider>();
        if (tm == null || slider == null) return;
        slider.value = Math.Clamp(tm.EnemyCost - tm.PlayerCost, -Limit, Limit);
    }
}
