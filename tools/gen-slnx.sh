#!/usr/bin/env bash
# Writes Pounce.slnx listing every project under src/, tests/ and bench/.
set -euo pipefail
cd "$(dirname "$0")/.."
{
  echo "<Solution>"
  for folder in src tests bench; do
    echo "  <Folder Name=\"/$folder/\">"
    find "$folder" -mindepth 2 -maxdepth 2 -name '*.csproj' | sort | while read -r p; do
      echo "    <Project Path=\"$p\" />"
    done
    echo "  </Folder>"
  done
  echo "</Solution>"
} > Pounce.slnx
