#!/usr/bin/env bash
# Installs the system packages the game and its tests need on a Debian machine (idempotent),
# then restores the NuGet packages. Safe to run again.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
for p in xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 \
         fontconfig fonts-noto-core fonts-noto-cjk fonts-noto-ui-core; do
  dpkg -s "$p" >/dev/null 2>&1 || need+=("$p")
done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then SUDO=""; else SUDO="sudo"; fi
  echo "installing: ${need[*]}"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
dotnet restore Brawlor.slnx
