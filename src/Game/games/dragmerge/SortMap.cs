/// <summary>A cell and its number, for finding the smallest number on the board.</summary>
public struct SortMap(int idx, int number)
{
    public int idx = idx;
    public int number = number;
}
