namespace Chute.Engine.Physics;

/// <summary>
/// What finding contacts has cost and found, summed over the steps: shape searches (one per collider shape on a
/// body, each step), the candidates the trees and the grid returned, narrow-phase overlap tests, the overlaps they
/// confirmed, and the pairs that came from the solver's contacts. Benchmarks divide the difference over a run by its
/// frames to show what a crowd costs.
/// </summary>
public struct ContactCounts
{
    public long Searches;
    public long Candidates;
    public long OverlapTests;
    public long Overlaps;
    public long SolvedContacts;

    public static ContactCounts operator -(ContactCounts a, ContactCounts b) => new()
    {
        Searches = a.Searches - b.Searches,
        Candidates = a.Candidates - b.Candidates,
        OverlapTests = a.OverlapTests - b.OverlapTests,
        Overlaps = a.Overlaps - b.Overlaps,
        SolvedContacts = a.SolvedContacts - b.SolvedContacts,
    };
}
