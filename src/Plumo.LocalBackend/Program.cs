namespace Plumo.LocalBackend;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The local backend has no paths yet.");
        return 1;
    }
}
