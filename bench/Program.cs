using Rockfall.Bench;

MixerBench.Run();
UiBench.Run();
