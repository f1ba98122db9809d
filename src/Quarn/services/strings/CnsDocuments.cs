namespace Quarn.Services;

// The longer documents shown by the option panel and the first-start notice, kept as text
// files beside this one (strings/texts) and built into the program.
public static partial class Cns
{
    private static readonly string CopyrightText = Document("copyright");
    private static readonly string StaffEnglish = Document("staff.en");
    private static readonly string StaffJapanese = Document("staff.ja");
    private static readonly string PolicyEnglish = Document("policy.en");
    private static readonly string PolicyJapanese = Document("policy.ja");
    private static readonly string LicenseEnglish = License("license.en");
    private static readonly string LicenseJapanese = License("license.ja");
    private static readonly string OptInEnglish = Document("opt-in.en");
    private static readonly string OptInJapanese = Document("opt-in.ja");

    // Both licence pages list the same notices where their text says {notices}.
    private static string License(string name) => Document(name).Replace("{notices}", Document("license-notices"), StringComparison.Ordinal);

    private static string Document(string name)
    {
        var resource = "Quarn.Texts." + name + ".txt";
        using var stream = typeof(Cns).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The program lacks its text \"{resource}\".");
        using var reader = new StreamReader(stream);
        // The files end with a line break the texts do not have; a checkout may have turned \n into \r\n.
        return reader.ReadToEnd().Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n');
    }
}
