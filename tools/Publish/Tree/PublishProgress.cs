namespace Tidepool.Publish.Tree;

/// <summary>One step of long work: <paramref name="Done"/> of <paramref name="Total"/> files of a stage ("hashing", "copying").</summary>
public readonly record struct PublishProgress(string Stage, int Done, int Total, string FileName);
