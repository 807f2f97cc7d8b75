/*
 * Hands the command-line arguments to App.Run and makes its return value the process's exit code.
 */
using Hushfire;

return App.Run(args);
