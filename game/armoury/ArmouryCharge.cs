namespace Varnhold.Looks;

/// <summary>
/// A purchase whose coins may not yet be off the save: the look <paramref name="Look"/> is owned
/// already, and the save's coin total goes from <paramref name="From"/> to <paramref name="To"/>.
/// Written with the look before the save is touched, so that a run killed between the two writes
/// finds it at the next launch and finishes the purchase, never charging it twice.
/// </summary>
public readonly record struct ArmouryCharge(string Look, double From, double To);
