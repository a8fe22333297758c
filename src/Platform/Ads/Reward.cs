namespace CardRunner.Platform.Ads;

/// <summary>The reward of a rewarded ad, as the network reports it.</summary>
public sealed record Reward(string Type, double Amount);
