global using System.Numerics;
global using Spawnfield.Platform.Core;
global using Spawnfield.Platform.Logging;
global using Spawnfield.Platform.Mathematics;
global using Spawnfield.Platform.Timing;
global using Spawnfield.Platform.Physics;
