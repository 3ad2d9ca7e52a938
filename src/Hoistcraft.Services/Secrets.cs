namespace Hoistcraft.Services;

/// <summary>How keys and tokens appear in logs and records: never in the clear.</summary>
public static class Secrets
{
    /// <summary>"****" and the last four characters of a long enough secret, so two values can be told apart.</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return "(none)";
        return secret.Length >= 12 ? "****" + secret[^4..] : "****";
    }
}
