namespace Kerbside.Desktop; static class Program { static void Main() { } }
