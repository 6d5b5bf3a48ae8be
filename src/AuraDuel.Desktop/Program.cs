namespace AuraDuel.Desktop { public static class Program { public static int Main(string[] a){ using var g = new Microsoft.Xna.Framework.Game(); return 0; } } }
