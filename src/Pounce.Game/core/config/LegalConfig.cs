namespace GameData;

/// <summary>The legal age limit of one country.</summary>
[Serializable]
public class AgePerCountryEntry
{
    /// <summary>The country's code as the user's locale reports it; matched exactly.</summary>
    public string countryCode = string.Empty;

    public int age;
}

/// <summary>Legal age limits per country, with a fallback for countries without an entry.</summary>
[Serializable]
public class AgePerCountryLimiters
{
    public int fallbackAge;

    public List<AgePerCountryEntry> countriesList = [];

    /// <summary>The age of the first entry whose code equals <paramref name="countryCode"/> exactly; otherwise the fallback.</summary>
    public int GetAgeLimit(string? countryCode)
    {
        if (string.IsNullOrEmpty(countryCode)) return fallbackAge;
        foreach (var entry in countriesList ?? [])
            if (entry is not null && string.Equals(entry.countryCode, countryCode, StringComparison.Ordinal)) return entry.age;
        return fallbackAge;
    }
}

/// <summary>Versions of the privacy policy and terms of use, and the age limits.</summary>
[Serializable]
public class LegalConfig
{
    public int privacyPolicyVersion;
    public int termsOfUseVersion;
    public AgePerCountryLimiters ageLimitsConfig = new();
}
