/*
 * Gives the store a cheap way to tell whether a tick altered anything visible. Execute, Tick and
 * Rebase each keep the signature of the state they leave in _last. Tick compares a fresh one with
 * it and raises no event when the two are equal and the journal is empty.
 */
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Core;

public sealed partial class GameStore
{
    /// <summary>
    /// The parts of a state that views show and that can change without a ledger entry, condensed into five counters
    /// computed in one pass over the buildings and the army.
    /// </summary>
    public readonly struct Signature : IEquatable<Signature>
    {
        /// <summary>
        /// Keeps drones and units apart in one sum: 12 units and 2 drones give 200018, so a small
        /// change in units cannot cancel out a new drone.
        /// </summary>
        private const int DroneWeight = 100003;

        private readonly int _building;
        private readonly int _queued;
        private readonly int _army;
        private readonly int _level;
        private readonly int _repairs;

        public Signature(int building, int queued, int army, int level, int repairs)
        {
            _building = building;
            _queued = queued;
            _army = army;
            _level = level;
            _repairs = repairs;
        }

        public static Signature Of(GameStateDto state)
        {
            ArgumentNullException.ThrowIfNull(state);
            int building = 0, queued = 0, army = 0, repairs = 0;
            // Sums may wrap on overflow instead of throwing, which is harmless because the
            // counters are only compared for equality.
            unchecked
            {
                foreach (var b in state.Buildings ?? [])
                {
                    if (b is null)
                        continue;
                    // A building that meets both conditions still counts once.
                    if (StateEngine.IsBuilding(b) || StateEngine.HasJob(b))
                        building++;
                    // Tests only that the text is present, without comparing it with the clock, so
                    // the counter moves when the text is set or cleared.
                    if (!string.IsNullOrEmpty(b.RepairUntilUtc))
                        repairs++;
                    foreach (var batch in b.Training ?? [])
                    {
                        if (batch is not null)
                            queued += batch.Remaining;
                    }
                }

                foreach (var entry in state.Army ?? [])
                {
                    if (entry is not null)
                        army += entry.Count;
                }

                army += state.DronesBuilt * DroneWeight;
            }

            return new Signature(building, queued, army, state.Level, repairs);
        }

        public bool Equals(Signature other) =>
            _building == other._building && _queued == other._queued && _army == other._army
            && _level == other._level && _repairs == other._repairs;

        public override bool Equals(object? obj) => obj is Signature other && Equals(other);

        public override int GetHashCode() =>
            unchecked((_building * 397) ^ (_queued * 31) ^ _army ^ (_level << 20) ^ (_repairs << 25));

        public static bool operator ==(Signature left, Signature right) => left.Equals(right);

        public static bool operator !=(Signature left, Signature right) => !left.Equals(right);
    }
}
