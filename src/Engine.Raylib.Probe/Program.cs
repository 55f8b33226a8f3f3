using BuildingActs.Engine.Raylib.Probe;

// Exit codes: 0 the context can be made; ProbeAnswer.NoCoreContext when it cannot; anything else
// (a missing library, a crash) tells the host nothing.
var display = Environment.GetEnvironmentVariable("DISPLAY");
if (string.IsNullOrEmpty(display)) return ProbeAnswer.Unanswered;
return CoreContext.CanCreate(display) switch
{
    true => ProbeAnswer.Available,
    false => ProbeAnswer.NoCoreContext,
    null => ProbeAnswer.Unanswered,
};
