Console.WriteLine("StackTide benchmarks: nothing measured yet.");
StackTide.Bench.TweenBench.Run();
StackTide.Bench.PresentationBench.Run();
