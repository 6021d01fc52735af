#!/usr/bin/env bash
# Plays the game on this machine: installs the window's system libraries if they are missing,
# then runs it. Without a display it runs under a virtual one (xvfb-run), e.g. for screenshots;
# any arguments go to the game (see `--help`).
set -euo pipefail
REPO_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$REPO_ROOT"
source tools/machine-setup.sh
install_missing_packages
if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  exec dotnet run --project src/Desktop -- "$@"
fi
setup_log "no display: running under xvfb-run"
exec xvfb-run -a -s "-screen 0 1280x800x24" dotnet run --project src/Desktop -- "$@"
