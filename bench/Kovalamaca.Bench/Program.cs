namespace Kovalamaca.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("Benchmarks: see README");
        return 0;
    }
}
