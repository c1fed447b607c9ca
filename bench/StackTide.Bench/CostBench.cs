namespace StackTide.Bench;
public static class CostBench { public static void Run() { } }
