namespace Twirlix.Game.Tests;

/// <summary>Tests that look at what the whole process shares (the rasters' pooled buffers) run alone, after the others.</summary>
[CollectionDefinition("ProcessWide", DisableParallelization = true)]
public sealed class ProcessWideTestGroup
{
}
