using System.Text;

namespace Hushfire.Backend;

/// <summary>Numeric error codes the service answers with.</summary>
public static class BackendErrorCode
{
    public const int Unknown = 1;
    public const int ConnectionError = 2;
    public const int InvalidParams = 1000;
    public const int AccountNotFound = 1001;
    public const int InvalidTitleId = 1004;
    /// <summary>The Google account already belongs to another player.</summary>
    public const int LinkedAccountAlreadyClaimed = 1011;
    public const int ItemNotFound = 1047;
    public const int InsufficientFunds = 1059;
    public const int WrongPrice = 1071;
    public const int NotAuthenticated = 1074;
    public const int InvalidPartnerResponse = 1120;
    public const int CloudScriptNotFound = 1123;
    public const int CloudScriptRefused = 1124;
    public const int RequestTooLarge = 1130;
    public const int InternalError = 1131;
}

/// <summary>A failed call: the code, the message and what the full report shows.</summary>
public sealed class BackendError
{
    public string ApiEndpoint { get; set; } = "";
    public int HttpCode { get; set; }
    public string HttpStatus { get; set; } = "";
    /// <summary>Numeric code (1011: Google account already linked elsewhere).</summary>
    public int Error { get; set; }
    public string ErrorName { get; set; } = "";
    public string ErrorMessage { get; set; } = "";
    public Dictionary<string, List<string>>? ErrorDetails { get; set; }

    /// <summary>Endpoint, HTTP code and status, error name, message and detail lines.</summary>
    public string GenerateErrorReport()
    {
        var sb = new StringBuilder();
        sb.Append(ApiEndpoint).Append(": ").Append(HttpCode).Append(' ').Append(HttpStatus);
        sb.Append(" ").Append(ErrorName).Append(" (").Append(Error).Append("): ").Append(ErrorMessage);
        if (ErrorDetails != null)
            foreach (var (key, lines) in ErrorDetails)
                foreach (var line in lines)
                    sb.Append('\n').Append(key).Append(": ").Append(line);
        return sb.ToString();
    }

    public override string ToString() => GenerateErrorReport();
}
