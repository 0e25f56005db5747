namespace Kerbside.Tools.Packager;

/// <summary>
/// Helpers of tools/package.sh:
///   packager icons DIR                      draw kerbside.png, kerbside.ico and kerbside.icns into DIR
///   packager zip ARCHIVE ROOT ENTRY…         zip files and folders under ROOT
///   packager check ARCHIVE RID VERSION      check a finished package and list what it holds
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "icons")
        {
            IconFiles.WriteAll(args[1]);
            return 0;
        }
        if (args.Length >= 4 && args[0] == "zip")
        {
            ZipMaker.Make(args[1], args[2], args[3..]);
            return 0;
        }
        if (args.Length == 4 && args[0] == "check")
        {
            var problems = PackageCheck.Run(args[1], args[2], args[3], Console.Out);
            foreach (var p in problems) Console.Error.WriteLine("package check: " + p);
            return problems.Count == 0 ? 0 : 1;
        }
        Console.Error.WriteLine("usage: packager icons DIR | packager zip ARCHIVE ROOT ENTRY... | packager check ARCHIVE RID VERSION");
        return 2;
    }
}
