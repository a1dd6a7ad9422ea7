namespace Spawnfield.Game.Progress;

/// <summary>The defense-mode waves; the defense manager plays the first map.</summary>
public sealed class DefenseModeData
{
    public List<MapDefense> TotalMap = [];

    public sealed class MapDefense
    {
        public string MapName = string.Empty;

        /// <summary>The big waves, in order.</summary>
        public List<TotalWave> WaveList = [];
    }

    public sealed class TotalWave
    {
        public int AmmoGain;
        public int CashGain;

        /// <summary>The small waves, all started together when the big wave starts.</summary>
        public List<Wave> Wave = [];
    }

    public sealed class Wave
    {
        /// <summary>Seconds after the big wave starts.</summary>
        public int TimeSpawn;

        /// <summary>Monster ids, one monster per element.</summary>
        public List<int> Id = [];
    }
}
