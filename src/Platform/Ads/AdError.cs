namespace CardRunner.Platform.Ads;

/// <summary>Why an ad could not be shown; its text form is what the game writes to the log.</summary>
public class AdError(int code, string message, string domain = AdNetwork.Domain)
{
    public int GetCode() => code;
    public string GetMessage() => message;
    public string GetDomain() => domain;
    public override string ToString() => $"Code: {code}, Message: {message}, Domain: {domain}";
}
