using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The button ahead of a trap: running over it takes the trap away.</summary>
public class TrapBtn : Behaviour
{
    public GameObject? Trap;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Trap?.SetActive(false);
        gameObject.SetActive(false);
    }
}
