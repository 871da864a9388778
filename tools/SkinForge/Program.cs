/*
 * Passes the command line to Forge.Run and returns its result as the exit code.
 */
using SkinForge;

return Forge.Run(args);
