using Trailcast.Workout;

namespace Trailcast;

/// <summary>A shared flag; false when created.</summary>
public sealed class BoolVariable() : BaseVariable<bool>(false);

/// <summary>A shared 32-bit integer; 0 when created.</summary>
public sealed class IntVariable() : BaseVariable<int>(0);

/// <summary>A shared 32-bit float; 0 when created.</summary>
public sealed class FloatVariable() : BaseVariable<float>(0f);

/// <summary>A shared 64-bit float; 0 when created.</summary>
public sealed class DoubleVariable() : BaseVariable<double>(0.0);

/// <summary>The shared phase of the current interval; <see cref="IntervalState.Sprint"/> when created.</summary>
public sealed class IntervalStateVariable() : BaseVariable<IntervalState>(IntervalState.Sprint);

/// <summary>The shared lean direction; <see cref="TiltDirection.Center"/> when created.</summary>
public sealed class TiltDirectionVariable() : BaseVariable<TiltDirection>(TiltDirection.Center);

/// <summary>The shared burn-rate scale kind; <see cref="BurnRateTachType.Intermediate"/> when created.</summary>
public sealed class BurnRateTachTypeVariable() : BaseVariable<BurnRateTachType>(BurnRateTachType.Intermediate);

/// <summary>The shared burn-rate target band; no band (<see cref="BurnRateTargetRange.negativeOne"/>) when created.</summary>
public sealed class BurnRateTargetRangeVariable() : BaseVariable<BurnRateTargetRange>(BurnRateTargetRange.negativeOne);
