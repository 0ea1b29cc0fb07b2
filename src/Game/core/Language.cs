namespace Vornik;

// Placeholder until localization lands.
public sealed class Language
{
    private static Language? s_instance;
    public static Language GetInstance() => s_instance ??= new Language();
    public void SetByIndex(int index) { }
}
