namespace CardRunner.Platform.Ads;

/// <summary>Where a loaded ad came from; its text form is what the game writes to the log.</summary>
public sealed class ResponseInfo(string responseId, string adUnitId)
{
    public string GetResponseId() => responseId;
    public string GetMediationAdapterClassName() => "HouseAdAdapter";
    public string AdUnitId => adUnitId;
    public override string ToString() => $"{{ ResponseId: {responseId}, Adapter: HouseAdAdapter, AdUnit: {adUnitId} }}";
}
