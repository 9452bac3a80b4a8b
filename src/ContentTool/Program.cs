/*
 * Passes the arguments and console streams to ToolCommandLine, whose result becomes the exit code.
 */
using ContentTool.Commands;

namespace ContentTool;

public static class Program
{
    public static int Main(string[] args) => ToolCommandLine.Run(args, Console.Out, Console.Error);
}
