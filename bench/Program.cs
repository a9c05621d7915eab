using Rockfall.Bench;

MixerBench.Run();
