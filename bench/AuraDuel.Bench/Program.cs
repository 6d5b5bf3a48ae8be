namespace AuraDuel.Bench
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            System.Console.WriteLine("benchmarks: see README");
            return 0;
        }
    }
}
