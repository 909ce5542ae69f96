/*
 * Prints the program's name and returns exit code 0, whatever the arguments.
 */
namespace Skyburst;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Skyburst");
        return 0;
    }
}
