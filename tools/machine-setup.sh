#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks to open the game's window (directly or under Xvfb):
# GLFW and the audio backend load these at run time, so nothing fails at build time without them.
# Sourced by .ci/run and tools/play.sh, which then call install_missing_packages.

# What a Raylib window (also under Xvfb with Mesa's software GL) needs.
APT_PACKAGES=(
  xvfb xauth
  libgl1 libglx-mesa0 libgl1-mesa-dri
  libx11-6 libxext6 libxrandr2 libxrender1 libxxf86vm1
  libxi6 libxcursor1 libxinerama1
  libasound2
  python3-minimal
)

setup_log() { printf '[setup] %s\n' "$*"; }

as_root() {
  if [ "$(id -u)" -eq 0 ]; then "$@"
  elif command -v sudo >/dev/null 2>&1; then sudo -n "$@"
  else setup_log "need root (or sudo) to run: $*" >&2; return 1
  fi
}

install_missing_packages() {
  local missing=() p
  for p in "${APT_PACKAGES[@]}"; do
    dpkg -s "$p" 2>/dev/null | grep -q '^Status: install ok installed' || missing+=("$p")
  done
  if [ "${#missing[@]}" -eq 0 ]; then setup_log "apt packages already present"; return 0; fi
  setup_log "installing missing apt packages: ${missing[*]}"
  as_root env DEBIAN_FRONTEND=noninteractive apt-get update -q
  as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
}

