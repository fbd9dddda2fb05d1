namespace BubbleBazaar.Engine;

/// <summary>An error reported by the advertising SDK: a code, a domain and a readable message.</summary>
public class AdError
{
    public const string SdkDomain = "com.bubblebazaar.ads";

    /// <summary>Codes as mobile ad SDKs number them.</summary>
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, AlreadyOpen = 4, NotReady = 5;

    readonly int code;
    readonly string domain;
    readonly string message;

    public AdError(int code, string message, string domain = SdkDomain)
    {
        this.code = code;
        this.message = message ?? "";
        this.domain = domain ?? SdkDomain;
    }

    public int GetCode() => code;
    public string GetDomain() => domain;
    public string GetMessage() => message;

    public override string ToString() => $"Code: {code}, Domain: {domain}, Message: {message}";
}
