using Pellmora.Backend;

// The game's backend service: POST /client/{call}. See BackendHost for the command line.
return BackendHost.Run(args);

public partial class Program { }
