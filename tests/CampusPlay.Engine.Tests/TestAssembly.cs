// The log and the hosts' process-wide reset are shared by every world; tests run one at a time so a
// test never reads another's lines or loses its "logged once" record halfway.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
