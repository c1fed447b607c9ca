Console.WriteLine("StackTide benchmarks: nothing measured yet.");
