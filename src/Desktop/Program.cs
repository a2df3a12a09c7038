namespace FortuneMerge.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("FortuneMerge");
        return 0;
    }
}
