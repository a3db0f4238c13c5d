namespace Ironstrike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("Ironstrike " + string.Join(' ', args));
        return 0;
    }
}
