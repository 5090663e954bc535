namespace Quenmoor.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args.Contains("templates")) TemplateBench.Run();
        return 0;
    }
}
