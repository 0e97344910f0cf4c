namespace CampusPlay.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("CampusPlay");
        return 0;
    }
}
