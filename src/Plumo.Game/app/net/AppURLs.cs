/// <summary>The maker's web pages the game links to; the hosts are the program's settings.</summary>
public static class AppURLs
{
    public static string TermsOfUse => AppSettings.Current.termsUrl;
    public static string PrivacyPolicy => AppSettings.Current.privacyUrl;
    public static string Support => AppSettings.Current.contactUrl;
}
