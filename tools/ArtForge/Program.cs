/*
 * Hands the command line to Forge.Run and returns its result as the process exit code.
 */
using ArtForge;

return Forge.Run(args);
