/*
 * Lists the track object kinds; map data spells these member names.
 */
namespace CardRunner.Game.Content;

public enum TrackObjectKind
{
    BonusGate,
    PenaltyGate,
    Gem,
    Trap,
    TrapButton,
    JumpPad,
    RewardGate,
    Finish,
}
