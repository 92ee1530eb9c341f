using Arrowsong.Cli;

namespace Arrowsong;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Build().Parse(args).Invoke();
}
