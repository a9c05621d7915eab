namespace Rockfall.Platform.Fx;

/// <summary>How particles are drawn: soft glowing discs facing the camera, lit tumbling cubes (chunks), or small balls.</summary>
public enum ParticleLook { Soft, Cube, Ball }
