Console.WriteLine("rockfall-bench: no benchmarks yet");
