// TEMPORARY stand-ins for the dot-join screen and its level catalogue, which are still coming.
// The chooser reaches them only through this file; remove it once they exist.
internal static class StandIn
{
    public static void SetCatalogueType(Node? page, int value) { }
}
