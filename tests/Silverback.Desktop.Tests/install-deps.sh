#!/usr/bin/env bash
# Installs what the desktop window tests need on a Debian machine: a virtual X server (Xvfb), xdotool to
# press keys in the window, Mesa's software OpenGL, the X libraries the window library loads, ALSA, and
# the DejaVu fonts found through fontconfig. Safe to run again; does nothing when all are present.
set -euo pipefail

packages=(
  xvfb xauth xdotool
  libgl1 libglx-mesa0 libgl1-mesa-dri libegl1
  libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1
  libasound2
  fontconfig fonts-dejavu-core
)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done

if [ "${#missing[@]}" -eq 0 ]; then
  echo "install-deps: window test packages already installed"
  exit 0
fi

echo "install-deps: installing ${missing[*]}"
SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
# A failed install does not stop the test run: the window tests then skip and say what is missing.
if ! { $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}"; }; then
  echo "install-deps: could not install ${missing[*]}; window tests that need them will be skipped" >&2
fi
