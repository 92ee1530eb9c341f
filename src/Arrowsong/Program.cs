/*
 * Hands the arguments and standard error to CommandLine.Run, whose result becomes the exit code.
 */
using Arrowsong.Cli;

namespace Arrowsong;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Console.Error);
}
