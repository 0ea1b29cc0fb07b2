// Window tests run side by side, each in its own window on the one virtual display; the tests that
// drive the X server's real pointer or the sound device run alone, after the others.
[CollectionDefinition(Alone.Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "Alone";
}
